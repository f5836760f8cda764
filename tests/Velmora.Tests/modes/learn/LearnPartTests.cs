using Velmora.Guitar;
using Velmora.Guitar.Learn;
using Velmora.GuitarGame.Charts;
using Velmora.Recording;

namespace Velmora.Tests.Modes.Learn;

public sealed class LearnPartTests
{
    static readonly string[] Names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>"A1" → 33; "E1+B1" is a chord.</summary>
    static int Midi(string name)
    {
        int octave = name[^1] - '0';
        return 12 * (octave + 1) + Array.IndexOf(Names, name[..^1]);
    }

    static LearnPart Part(string line, double step = 0.25)
    {
        var pitches = new List<BassPitch>();
        string[] words = line.Split(' ');
        for (int i = 0; i < words.Length; i++)
            foreach (string n in words[i].Split('+'))
                pitches.Add(new BassPitch(i * step, step * 0.9, Midi(n)));
        return new LearnPart("Line", BassFingering.Finger(pitches).Notes, TempoMap.Constant(120));
    }

    static string Places(LearnPart part) =>
        string.Join(" ", part.Notes.GroupBy(n => n.Time).Select(g => string.Join("+", g.Select(n => "GDAE"[n.String] + n.Fret.ToString()))));

    [Theory]
    // First position with the open strings, as a beginner's A minor pentatonic is played.
    [InlineData("A1 C2 D2 E2 G2 A2", "A0 A3 D0 D2 G0 G2")]
    // E major up from the open E: the hand stays at the nut, the open A where the scale crosses.
    [InlineData("E1 F#1 G#1 A1 B1 C#2", "E0 E2 E4 A0 A2 A4")]
    // Up the neck: C major from C3 in one position at the ninth fret, no open string reached for.
    [InlineData("C3 D3 E3 F3 G3", "D10 D12 G9 G10 G12")]
    // Octaves on the open A, the octave two strings up.
    [InlineData("A1 A2 A1 A2", "A0 G2 A0 G2")]
    // A root and fifth together, a chord on two strings.
    [InlineData("E1+B1 A1+E2", "E0+A2 A0+D2")]
    // A walk in G that stays in the second position, the open G at its top.
    [InlineData("G1 A1 B1 C2 D2 E2 F#2 G2", "E3 A0 A2 A3 D0 D2 D4 G0")]
    public void Lines_are_fingered_where_a_bassist_plays_them(string line, string expected) =>
        Assert.Equal(expected, Places(Part(line)));

    [Fact]
    public void A_take_keeps_the_strings_and_frets_it_was_played_on()
    {
        // A2 on the E string's 17th fret: a pitch the fingering would put elsewhere stays where it was played.
        var played = new List<TakeNote>
        {
            new() { StringIndex = 3, Fret = 17, StartSeconds = 0.5, LengthSeconds = 0.4 },
            new() { StringIndex = 1, Fret = 0, StartSeconds = 1.0, LengthSeconds = 0.2 },
            new() { StringIndex = 3, Fret = 5, StartSeconds = 1.0, LengthSeconds = 1.5 },
        };
        LearnPart? part = LearnPart.FromTakeMidi(TakeMidiFile.Write(played), "Take");

        Assert.NotNull(part);
        Assert.Equal(["E17", "E5", "D0"], part!.Notes.Select(n => "GDAE"[n.String] + n.Fret.ToString()));
        Assert.Equal([0.5, 1.0, 1.0], part.Notes.Select(n => Math.Round(n.Time, 3)));
        Assert.Equal(1.5, part.Notes[1].Duration, 3);
        Assert.Equal(45, part.Notes[0].Midi);
    }

    [Fact]
    public void A_file_without_a_played_track_gives_no_part()
    {
        Assert.Null(LearnPart.FromTakeMidi([1, 2, 3], "Broken"));
    }
}
