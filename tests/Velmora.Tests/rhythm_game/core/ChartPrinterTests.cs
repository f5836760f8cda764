/*
 * Runs the chart printer on MIDI files and checks its exit code, its table and its error text.
 * Some tests call ChartPrinter.Print directly, others go through the command line's chart
 * sub-command, which parses the options first. Each test opens a RhythmGameHost, which resets the
 * game's static state before and after and lends a data folder for files made on the spot.
 */
using Velmora.GuitarGame.Game;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the tests
/// read and change static game state.
/// </summary>
[Collection("Engine")]
public sealed class ChartPrinterTests
{
    [Fact]
    public void The_printer_lists_every_entry_with_chord_parts()
    {
        using var host = new RhythmGameHost();
        var output = new StringWriter();

        int code = ChartPrinter.Print(RhythmGameHost.Fixture("Chart_small.mid"), output, 0.3f, 1.3f);

        Assert.Equal(0, code);
        Assert.Equal(File.ReadAllText(RhythmGameHost.Fixture("Chart_small.txt")).ReplaceLineEndings(), output.ToString().ReplaceLineEndings());
        // Printing also sets the game's static falling time to the value it was given.
        Assert.Equal(1.3f, GameModel.FALLING_TIME_DOTS);
    }

    [Fact]
    public void A_missing_or_broken_file_gives_exit_code_1_and_the_reason()
    {
        using var host = new RhythmGameHost();
        string broken = Path.Combine(host.Host.DataFolder, "broken.mid");
        // Four bytes are the chunk name alone, so reading stops inside the header.
        File.WriteAllBytes(broken, "MThd"u8.ToArray());
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(1, ChartPrinter.Print(Path.Combine(host.Host.DataFolder, "none.mid"), output, error: error));
        Assert.Equal(1, ChartPrinter.Print(broken, output, error: error));

        // Refusals go to the error writer only; the table output stays empty.
        Assert.Equal("", output.ToString());
        Assert.Equal(
            "Chart \"" + Path.Combine(host.Host.DataFolder, "none.mid") + "\" refused: the file was not found\n" +
            "Chart \"" + broken + "\" refused: the file is truncated inside its header\n",
            error.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_chart_sub_command_passes_its_options_to_the_printer()
    {
        using var host = new RhythmGameHost();
        var output = new StringWriter();
        int code = Velmora.Desktop.VelmoraCommand.Run(["chart", RhythmGameHost.Fixture("Chart_small.mid"), "--long-threshold", "0.6", "--falling-time", "1"], output, output);

        Assert.Equal(0, code);
        string text = output.ToString();
        Assert.Contains("(long from 0.6 s, falling time 1 s)", text);
        // The hit at 1.000 less a falling time of 1 s gives the start 0.000, and adding the length
        // 0.125 gives the end 1.125.
        Assert.Contains("0      SingleNote  1       0.000        1.000        0.125   1.125", text);
        Assert.DoesNotContain("LongNote    2", text);
    }

    /// <summary>
    /// Read with the comma as a thousands separator, 0,5 would be 5 and 1,25 would be 125. The hint
    /// is expected only for text with a comma, and a bad option exits with 2 where a refused file
    /// exits with 1.
    /// </summary>
    [Theory]
    [InlineData("--long-threshold", "0,5", " (not a comma)")]
    [InlineData("--falling-time", "1,25", " (not a comma)")]
    [InlineData("--long-threshold", "soon", "")]
    public void A_time_with_a_decimal_comma_is_refused_not_read_as_a_bigger_number(string option, string text, string hint)
    {
        using var host = new RhythmGameHost();
        var output = new StringWriter();
        int code = Velmora.Desktop.VelmoraCommand.Run(["chart", RhythmGameHost.Fixture("Chart_small.mid"), option, text], output, output);

        Assert.Equal(2, code);
        Assert.StartsWith("velmora: " + option + " expects seconds written with a point, such as 0.5" + hint + ", got \"" + text + "\"", output.ToString());
    }

    [Fact]
    public void Times_of_long_files_print_to_the_millisecond()
    {
        using var host = new RhythmGameHost();
        // Eight ticks a second: the note falls on a tick far past the precision of a float's seconds.
        string path = Path.Combine(host.Host.DataFolder, "long.mid");
        File.WriteAllBytes(path, new MidiBytes { Division = 4 }.On(1398099.375, 50).Off(1398100.5, 50).Build());
        var output = new StringWriter();

        Assert.Equal(0, ChartPrinter.Print(path, output, 0.3f, 1.3f));

        // The start is 1398099.375 less 1.3. Floats of this size are 0.125 apart, so one could not
        // hold 1398098.075 and would print 1398098.125.
        Assert.Contains("0      LongNote    2       1398098.075  1398099.375  1.125   1398100.500", output.ToString());
    }
}
