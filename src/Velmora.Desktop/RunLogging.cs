using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>Warnings and errors to the console and every message to "velmora.log" in the data folder, for one run.</summary>
public sealed class RunLogging : IDisposable
{
    public const string FileName = "velmora.log";

    readonly ConsoleLogSink console = new();
    readonly FileLogSink? file;

    /// <summary>Opens the run's log; <paramref name="earlier"/> holds what was logged before it, which it takes over.</summary>
    public RunLogging(string? dataDir, MemoryLogSink? earlier = null)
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
        if (earlier is null) return;
        // A message between adding the sinks and this is written twice rather than lost.
        Log.RemoveSink(earlier);
        foreach (LogEntry entry in earlier.Entries)
        {
            console.Write(entry.Level, entry.Message);
            file?.Write(entry.Level, entry.Message);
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
