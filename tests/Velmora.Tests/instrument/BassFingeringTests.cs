using Velmora.Guitar;
using Velmora.Recording;

namespace Velmora.Tests.Instrument;

public sealed class BassFingeringTests
{
    static List<FingeredNote> Finger(params int[] line)
    {
        var pitches = new List<BassPitch>();
        for (int i = 0; i < line.Length; i++) pitches.Add(new BassPitch(i * 0.2, 0.18, line[i]));
        return BassFingering.Finger(pitches).Notes;
    }

    [Theory]
    [InlineData(28, 3)] // E1: the E string, the lowest lane
    [InlineData(33, 2)] // A1
    [InlineData(38, 1)] // D2
    [InlineData(43, 0)] // G2: the G string, lane 0, as takes chart it
    public void The_open_strings_lie_on_their_own_lanes(int midi, int lane)
    {
        FingeredNote note = Finger(midi)[0];
        Assert.Equal((lane, 0), (note.Lane, note.Fret));
        Assert.Equal(midi, GuitarSounds.MidiNote(note.String, note.Fret));
        Assert.Equal(TakeMidiFile.LaneKey(note.String), GuitarGame.Charts.ChartBuilder.LaneKey(note.Lane));
    }

    [Fact]
    public void Every_note_sounds_its_pitch_on_the_neck_and_out_of_range_ones_are_folded_by_octaves()
    {
        var rng = new Random(7);
        var pitches = new List<BassPitch>();
        for (int i = 0; i < 400; i++) pitches.Add(new BassPitch(i * 0.15, 0.1, rng.Next(12, 96)));
        FingeringResult result = BassFingering.Finger(pitches);

        Assert.Equal(pitches.Count, result.Notes.Count);
        int folded = 0;
        for (int i = 0; i < pitches.Count; i++)
        {
            FingeredNote n = result.Notes[i];
            Assert.InRange(n.Fret, 0, BassFingering.HIGHEST_FRET);
            Assert.Equal(n.Midi, GuitarSounds.MidiNote(n.String, n.Fret));
            Assert.Equal(pitches[i].Midi + 12 * n.FoldedOctaves, n.Midi);
            bool inRange = pitches[i].Midi >= 28 && pitches[i].Midi <= 67;
            Assert.Equal(inRange, n.FoldedOctaves == 0);
            if (!inRange) folded++;
        }
        Assert.Equal(folded, result.Folded);
        Assert.True(folded > 0);
    }

    [Fact]
    public void A_riff_that_fits_under_the_hand_is_played_without_a_shift()
    {
        // A1 C2 D2 E2 G2 and back, twice: one position holds all of it.
        List<FingeredNote> notes = Finger(33, 36, 38, 40, 43, 40, 38, 36, 33, 36, 38, 40, 43, 40, 38, 36);
        var fretted = notes.Where(n => n.Fret > 0).Select(n => n.Fret).ToList();
        Assert.InRange(fretted.Max() - fretted.Min(), 0, BassFingering.HAND_SPAN - 1);
        // The same pitch is always played at the same place while the hand stays.
        Assert.All(notes.GroupBy(n => n.Midi), g => Assert.Single(g.Select(n => (n.String, n.Fret)).Distinct()));
    }

    [Fact]
    public void A_riff_moved_up_the_neck_shifts_the_hand_once_by_the_riffs_distance()
    {
        int[] riff = [33, 36, 38, 36, 33, 31, 33, 36];
        var line = new List<int>();
        for (int r = 0; r < 3; r++) line.AddRange(riff);
        for (int r = 0; r < 3; r++) line.AddRange(riff.Select(m => m + 5));
        List<FingeredNote> notes = Finger(line.ToArray());

        var first = notes.Take(24).Where(n => n.Fret > 0).Select(n => n.Fret).ToList();
        var second = notes.Skip(24).Where(n => n.Fret > 0).Select(n => n.Fret).ToList();
        Assert.InRange(first.Max() - first.Min(), 0, 3);
        Assert.InRange(second.Max() - second.Min(), 0, 3);
        // Across the strings or up the neck: the second half lies within a few frets of the first.
        Assert.InRange(Math.Abs(second.Min() - first.Min()), 0, 5);
    }

    [Fact]
    public void An_open_string_is_taken_where_it_saves_a_stretch_or_a_shift()
    {
        // G3 A3 E3 high on the G and D strings; D2 is under no finger up there, but the open D string sounds it.
        List<FingeredNote> notes = Finger(55, 57, 52, 57, 38, 55, 57, 52, 57, 38);
        Assert.All(notes.Where(n => n.Midi == 38), n => Assert.Equal((1, 0), (n.String, n.Fret)));
        Assert.All(notes.Where(n => n.Midi != 38), n => Assert.InRange(n.Fret, 11, 14));
    }

    [Fact]
    public void A_chord_takes_distinct_strings_merges_doubled_pitches_and_drops_what_no_string_can_play()
    {
        var pitches = new List<BassPitch>
        {
            new(0, 0.5, 28), new(0.005, 0.5, 35), new(0.01, 0.5, 35), // E1 and B1, B1 twice
            new(1, 0.5, 28), new(1, 0.5, 29),                        // E1 and F1 both live on the E string only
            new(2, 0.5, 28), new(2, 0.5, 35), new(2, 0.5, 40), new(2, 0.5, 43), new(2, 0.5, 47), // five notes
            new(double.NaN, 0.5, 40), new(3, double.PositiveInfinity, 40),                       // a broken file's times
        };
        FingeringResult result = BassFingering.Finger(pitches);
        Assert.Equal(1, result.Merged);
        Assert.Equal(3, result.Dropped);
        Assert.Equal((3.0, 0.0), (result.Notes[^1].Time, result.Notes[^1].Duration));
        foreach (var chord in result.Notes.GroupBy(n => Math.Floor(n.Time)))
            Assert.Equal(chord.Count(), chord.Select(n => n.String).Distinct().Count());
        Assert.Equal([28, 35], result.Notes.Where(n => n.Time < 1).Select(n => n.Midi));
        Assert.Equal([28], result.Notes.Where(n => n.Time == 1).Select(n => n.Midi));
        Assert.Equal([28, 35, 40, 43], result.Notes.Where(n => n.Time == 2).Select(n => n.Midi));
    }
}
