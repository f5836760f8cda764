Velmora.Desktop.DesktopRunner.ProfileStartJit = true;
return Velmora.Desktop.VelmoraCommand.Run(args);
