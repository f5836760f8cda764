/*
 * Checks how output of native libraries reaches the game's log: NativeErrorOutput.Capture
 * redirects file descriptor 2 until disposed, and RaylibLog.Entry maps a raylib message to a log
 * entry. The capture tests swap the global log sinks for one in memory and clear them afterwards.
 */
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Velmora.Desktop;
using Velmora.Platform;

namespace Velmora.Tests.Desktop;

/// <summary>
/// Sinks and descriptor 2 belong to the whole process; xUnit does not run tests of one collection
/// in parallel with each other.
/// </summary>
[Collection("Engine")]
public sealed class NativeErrorOutputTests
{
    /// <summary>
    /// Writes straight to the descriptor as native code does, which Console.Error could not stand
    /// in for.
    /// </summary>
    [DllImport("libc", EntryPoint = "write")]
    static extern nint NativeWrite(int fd, byte[] bytes, nint count);

    /// <summary>
    /// On Linux this link names whatever descriptor 2 currently points to, so comparing two results
    /// shows a redirect.
    /// </summary>
    static string StandardErrorTarget() => File.ResolveLinkTarget("/proc/self/fd/2", false)?.FullName ?? "";

    [Fact]
    public void What_native_code_prints_to_standard_error_goes_to_the_log_and_the_descriptor_comes_back()
    {
        if (!OperatingSystem.IsLinux()) return;
        var sink = new MemoryLogSink();
        Log.ClearSinks();
        Log.AddSink(sink);
        string before = StandardErrorTarget();
        try
        {
            using (NativeErrorOutput.Capture())
            {
                Assert.NotEqual(before, StandardErrorTarget());
                // The empty line and the line of spaces must yield no entries, which leaves two.
                byte[] text = Encoding.UTF8.GetBytes("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'\n\n  \nsecond line\n");
                NativeWrite(2, text, text.Length);
            }

            Assert.Equal(before, StandardErrorTarget());
            Assert.Equal(
                [new LogEntry(LogLevel.Info, "ALSA lib confmisc.c:855:(parse_card) cannot find card '0'"), new LogEntry(LogLevel.Info, "second line")],
                sink.Entries);
        }
        finally { Log.ClearSinks(); }
    }

    [Fact]
    public void Nothing_printed_logs_nothing()
    {
        var sink = new MemoryLogSink();
        Log.ClearSinks();
        Log.AddSink(sink);
        try
        {
            using (NativeErrorOutput.Capture()) { }
            Assert.Empty(sink.Entries);
        }
        finally { Log.ClearSinks(); }
    }

    /// <summary>
    /// Levels are lowered by a step or more: a raylib warning becomes Info and a fatal error only
    /// Warning, while the text keeps raylib's own level.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Info, LogLevel.Info, "raylib info: AUDIO: Device initialized successfully")]
    [InlineData(TraceLogLevel.Warning, LogLevel.Info, "raylib warning: AUDIO: Device initialized successfully")]
    [InlineData(TraceLogLevel.Error, LogLevel.Warning, "raylib error: AUDIO: Device initialized successfully")]
    [InlineData(TraceLogLevel.Fatal, LogLevel.Warning, "raylib fatal: AUDIO: Device initialized successfully")]
    public void Raylibs_messages_reach_the_console_only_when_they_are_its_errors(TraceLogLevel level, LogLevel expected, string message)
    {
        Assert.Equal(new LogEntry(expected, message), RaylibLog.Entry(level, "AUDIO: Device initialized successfully"));
    }
}
