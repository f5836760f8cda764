// Limits native memory arenas before starting the runner, whose result becomes the process's exit
// code.
Velmora.Desktop.NativeMemory.LimitArenas();
return Velmora.Desktop.DesktopRunner.Start(args);
