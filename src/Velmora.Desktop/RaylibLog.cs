using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// Raylib's own messages go to the program's log instead of the console: the program reports what
/// matters to the player in its own words ("No audio device: sound is off."), and the library's
/// details stay in the log file for whoever looks into a problem.
/// </summary>
public static unsafe class RaylibLog
{
    /// <summary>Routes raylib's trace log into <see cref="Log"/>; raylib keeps its level filter.</summary>
    public static void Install() => Raylib.SetTraceLogCallback(&OnTraceLog);

    /// <summary>Set while the sound device is tried again in the background: its messages were said at the first try.</summary>
    public static volatile bool Quiet;

    /// <summary>The log entry for one raylib message: its errors are the program's warnings, the rest information.</summary>
    public static LogEntry Entry(TraceLogLevel level, string text) => new(
        level >= TraceLogLevel.Error ? LogLevel.Warning : LogLevel.Info,
        "raylib " + LevelName(level) + ": " + text);

    static string LevelName(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "trace",
        TraceLogLevel.Debug => "debug",
        TraceLogLevel.Info => "info",
        TraceLogLevel.Warning => "warning",
        TraceLogLevel.Error => "error",
        TraceLogLevel.Fatal => "fatal",
        _ => "message",
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code: a message that cannot be formatted is logged as its pattern.
        try
        {
            if (Quiet) return;
            string message;
            try { message = Logging.GetLogMessage((nint)text, (nint)args); }
            catch (Exception) { message = Marshal.PtrToStringUTF8((nint)text) ?? ""; }
            LogEntry entry = Entry((TraceLogLevel)level, message);
            Log.Write(entry.Level, entry.Message);
        }
        catch (Exception) { }
    }
}
