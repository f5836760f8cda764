using Velmora.Desktop;
using Velmora.Recording;
using Velmora.Tests.RhythmGame;

namespace Velmora.Tests.Desktop;

/// <summary><c>velmora tab SONG</c>: the bass part of a library song as four-line tablature.</summary>
[Collection("Engine")]
public sealed class TabCommandTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-tab-" + Guid.NewGuid().ToString("N"));

    public TabCommandTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        RhythmGameHost.ResetStatics();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void A_shipped_song_prints_its_fingered_line_bar_by_bar()
    {
        var output = new StringWriter();
        Assert.Equal(0, TabCommand.Run("slow tide", folder, 100, output, new StringWriter()));

        string[] lines = output.ToString().Split('\n');
        Assert.Equal("Slow Tide (74 BPM, 4/4)", lines[0]);
        // Bar 3, the first with the bass: A, the fifth on the D string and the octave on the open G, in first position.
        int bar3 = Array.IndexOf(lines, lines.First(l => l.StartsWith("  3 ")));
        Assert.Equal("G|------------------------------------2-----0-----|", lines[bar3 + 2][..51]);
        Assert.Equal("D|------------------------2-----------------------|", lines[bar3 + 3][..51]);
        Assert.Equal("A|0-----------------0-----------------------------|", lines[bar3 + 4][..51]);
        Assert.Equal("E|------------------------------------------------|", lines[bar3 + 5][..51]);
    }

    [Fact]
    public void A_take_prints_where_it_was_played_and_an_unknown_song_is_refused()
    {
        string takes = Path.Combine(folder, TakeFolder.FOLDER);
        Directory.CreateDirectory(takes);
        Assert.True(TakeRecorder.WriteMidi(Path.Combine(takes, "take-2026-01-01_10-00-00" + TakeFolder.MIDI),
            [new TakeNote { StringIndex = 3, Fret = 17, StartSeconds = 0.5, LengthSeconds = 0.4 }]));
        var output = new StringWriter();
        Assert.Equal(0, TabCommand.Run("2026-01-01 10:00:00", folder, 100, output, new StringWriter()));
        // Half a second in at the take's 120 BPM: the second beat, the fifth sixteenth.
        Assert.Contains("E|------------17-", output.ToString());

        var error = new StringWriter();
        Assert.Equal(2, TabCommand.Run("No Such Song", folder, 100, new StringWriter(), error));
        Assert.StartsWith("velmora: no song \"No Such Song\"", error.ToString());
    }
}
