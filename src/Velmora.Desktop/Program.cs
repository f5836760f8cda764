return Velmora.Desktop.VelmoraCommand.Run(args);
