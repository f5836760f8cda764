namespace Velmora.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The system's log: information, warnings and errors, written to every sink.</summary>
public static class Log
{
    static ILogSink[] sinks = Array.Empty<ILogSink>();
    static readonly object gate = new();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] current = sinks;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i].Write(level, message); }
            catch (Exception) { /* a broken sink must not break the caller */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (gate) { sinks = [.. sinks, sink]; }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) { sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink)); }
    }

    public static void ClearSinks()
    {
        lock (gate) { sinks = Array.Empty<ILogSink>(); }
    }
}
