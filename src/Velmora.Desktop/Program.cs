// Passes the arguments to DesktopRunner.Start, whose result becomes the exit code.
return Velmora.Desktop.DesktopRunner.Start(args);
