namespace Velmora.Platform;

/// <summary>Writes to standard error with a level prefix; information only when verbose.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly bool verbose;
    public ConsoleLogSink(bool verbose = false) => this.verbose = verbose;

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info && !verbose) return;
        Console.Error.WriteLine((level == LogLevel.Info ? "info: " : level == LogLevel.Warning ? "warning: " : "error: ") + message);
    }
}
