using Velmora.Guitar;
using Velmora.Guitar.Learn;
using Velmora.GuitarGame.Charts;

namespace Velmora.Tests.Modes.Learn;

public sealed class TabPrinterTests
{
    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "learn", name);

    /// <summary>Two bars at 120 BPM (a beat is 0.5 s): quarters, eighths, a chord, a two-digit fret, a note past the grid.</summary>
    static LearnPart Groove()
    {
        var notes = new List<FingeredNote>
        {
            new(0.0, 0.45, 33, 2, 0, 1f, 0),
            new(0.5, 0.2, 40, 1, 2, 1f, 0),
            new(0.75, 0.2, 43, 0, 0, 1f, 0),
            new(1.0, 0.9, 28, 3, 0, 1f, 0),
            new(1.0, 0.9, 35, 2, 2, 1f, 0),
            new(1.5, 0.1, 55, 0, 12, 1f, 0),
            // Two thirds of the way through the beat (swung): it lands on the nearest sixteenth.
            new(1.5 + 0.5 * 2 / 3.0, 0.1, 53, 0, 10, 1f, 0),
            new(2.0, 1.8, 36, 2, 3, 1f, 0),
            new(3.5, 0.1, 38, 1, 0, 1f, 0),
            // A thirty-second after the last: its step is taken, so it goes to the next.
            new(3.5625, 0.1, 40, 1, 2, 1f, 0),
        };
        return new LearnPart("Groove", notes, TempoMap.Constant(120));
    }

    [Fact]
    public void The_part_prints_as_the_golden_tab()
    {
        string expected = File.ReadAllText(Fixture("Groove.tab")).ReplaceLineEndings("\n");
        Assert.Equal(expected, TabPrinter.Print(Groove()));
    }

    [Theory]
    [InlineData(4, 4, 16, "1           2           3           4")]
    [InlineData(3, 4, 12, "1           2           3")]
    [InlineData(6, 8, 12, "1                 2")]
    public void A_bar_has_a_sixteenth_a_step_and_counts_its_beats(int beats, int unit, int steps, string count)
    {
        var part = new LearnPart("M", [new FingeredNote(0, 0.1, 33, 2, 0, 1f, 0)], TempoMap.Constant(100, beats, unit));
        string[] bar = TabPrinter.Bars(part)[0];
        Assert.Equal(steps * TabPrinter.STEP_WIDTH + 1, bar[2].Length);
        Assert.Equal(count, bar[1].TrimEnd());
        Assert.StartsWith("0--", bar[4]);
    }

    [Fact]
    public void A_system_fits_the_width_and_the_strings_run_G_to_E()
    {
        string[] lines = TabPrinter.Print(Groove(), width: 60).Split('\n');
        Assert.All(lines, l => Assert.True(l.Length <= 60, l));
        Assert.Equal(["G|", "D|", "A|", "E|"], lines.Skip(4).Take(4).Select(l => l[..2]));
    }
}
