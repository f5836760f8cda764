Velmora.Desktop.DesktopRunner.ProfileStartJit = true;
Velmora.Desktop.DesktopRunner.PrepareWindowEarly(args);
int code = Velmora.Desktop.VelmoraCommand.Run(args);
Velmora.Desktop.DesktopRunner.DropEarlyProbe();
return code;
