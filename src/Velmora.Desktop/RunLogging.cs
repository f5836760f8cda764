using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>Warnings and errors to the console and every message to "velmora.log" in the data folder, for one run.</summary>
internal sealed class RunLogging : IDisposable
{
    public const string FileName = "velmora.log";

    readonly ConsoleLogSink console = new();
    readonly FileLogSink? file;

    public RunLogging(string? dataDir)
    {
        Log.AddSink(console);
        string folder = dataDir is null ? KeyValueStore.DefaultFolder() : Path.GetFullPath(dataDir);
        try
        {
            file = new FileLogSink(Path.Combine(folder, FileName));
            Log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The log file in \"" + folder + "\" cannot be written: " + e.Message);
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(console);
        if (file is not null)
        {
            Log.RemoveSink(file);
            file.Dispose();
        }
    }
}
