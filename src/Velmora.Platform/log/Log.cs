namespace Velmora.Platform;

/// <summary>How much a message matters: the console shows warnings and errors, the log file everything.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One message as a sink received it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Where messages go (console, file, memory); called from any thread.</summary>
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

    /// <summary>Hands the message to every sink; a sink that throws is skipped, never the caller.</summary>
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
