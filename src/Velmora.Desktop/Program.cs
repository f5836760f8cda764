Velmora.Desktop.DesktopRunner.ProfileStartJit = true;
Velmora.Desktop.DesktopRunner.ProbeDisplayEarly(args);
int code = Velmora.Desktop.VelmoraCommand.Run(args);
Velmora.Desktop.DesktopRunner.DropEarlyProbe();
return code;
