/*
 * Checks WindowRequest.Sniff, a quick look at the arguments that decides whether a window can be
 * opened before the full parser has run, and RunLogging, which writes the log file. Sniff returns
 * a request only for a plain windowed command line and null for anything else. A request must
 * agree with what VelmoraCommand.TryParse later reads.
 */
using Velmora.Desktop;
using Velmora.Platform;

namespace Velmora.Tests.Desktop;

[Collection("Engine")]
public sealed class WindowRequestTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-window-" + Guid.NewGuid().ToString("N"));

    public WindowRequestTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    // Whatever the glance opens a window for, the parser reads as that very window.
    [Theory]
    [InlineData(new string[0], 1280, 720, false, true)]
    [InlineData(new[] { "--scene", "SoloModeScene", "--mute", "--frames", "1", "--data-dir", "DATA" }, 1280, 720, false, true)]
    [InlineData(new[] { "--size", "800x600", "--fullscreen", "--unpaced" }, 800, 600, true, false)]
    [InlineData(new[] { "--screenshot", "a.png@1", "--screenshot", "b.png@9", "--dump", "t.json@2", "--fps", "--autoplay" }, 1280, 720, false, true)]
    [InlineData(new[] { "--audio-out", "mix.wav", "--size", "1920X1080" }, 1920, 1080, false, true)]
    public void A_plain_windowed_command_line_gets_the_window_the_parser_gets(string[] args, int width, int height, bool fullscreen, bool vsync)
    {
        args = Array.ConvertAll(args, a => a == "DATA" ? folder : a);
        WindowRequest? request = WindowRequest.Sniff(args);
        // Vsync is off only in the case with --unpaced.
        Assert.Equal((width, height, fullscreen, vsync), (request!.Value.Width, request.Value.Height, request.Value.Fullscreen, request.Value.Vsync));
        Assert.True(VelmoraCommand.TryParse(args, out LaunchOptions? options, out string error), error);
        // Guards against the two readers drifting apart: a new default or option in one must be
        // matched in the other.
        Assert.True(request.Value.Matches(options!));
    }

    // Anything else is left to the parser, which runs it (or reports it) as always.
    [Theory]
    [InlineData("--help")]
    [InlineData("--version")]
    [InlineData("--headless --frames 5")]
    [InlineData("export-assets out")]
    [InlineData("--size=800x600")]
    [InlineData("--size 100x100")]
    [InlineData("--frames 0")]
    [InlineData("--frames")]
    [InlineData("--scene --mute")]
    [InlineData("--scene A --scene B")]
    [InlineData("--mute --mute")]
    [InlineData("--screenshot shot.png")]
    [InlineData("--colour red")]
    [InlineData("--mute --")]
    public void Anything_else_gets_no_window_ahead_of_the_parser(string line)
    {
        // Each space separates two arguments, so "--size=800x600" stays a single one. Null is also
        // the answer for repeated options, missing values and sizes below 160.
        Assert.Null(WindowRequest.Sniff(line.Split(' ')));
    }

    [Fact]
    public void The_messages_before_the_log_opened_are_written_to_it()
    {
        var early = new MemoryLogSink();
        // Stands for the time before the log file exists; its entries are handed to RunLogging
        // below.
        Log.AddSink(early);
        Log.Warning("early warning");
        using (new RunLogging(folder, early))
        {
            Log.Info("later message");
        }
        Log.Info("after the run");
        // Read after the using block, when the run's log has been closed and takes no more
        // messages.
        string text = File.ReadAllText(Path.Combine(folder, RunLogging.FileName));
        Assert.True(text.IndexOf("early warning", StringComparison.Ordinal) >= 0, text);
        Assert.Contains("later message", text);
        Assert.DoesNotContain("after the run", text);
        // RunLogging takes over from the early sink, which must stop collecting once the file is
        // open.
        Assert.DoesNotContain(new LogEntry(LogLevel.Info, "later message"), early.Entries);
    }
}
