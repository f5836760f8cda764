/*
 * Checks how a chord keeps its parts together: one completion for the whole chord, one miss report
 * per pass, and one bonus mark shared by both. Each test opens a RhythmGameHost, builds its chord
 * with ChordOf and drives it through Hit, ReachEndPath, IsBonus and Reset.
 */
using Velmora.GuitarGame.Game;

namespace Velmora.Tests.RhythmGame.Core;

[Collection("Engine")]
public sealed class NoteTests
{
    static Chord ChordOf(int parts, int index)
    {
        // The index goes on the chord alone; the first test then reads 7 back from each part.
        var chord = new Chord();
        chord.Index = index;
        for (int i = 0; i < parts; i++) chord.AddNote(new ChordPartNote { StringId = i, parentChord = chord });
        return chord;
    }

    [Fact]
    public void A_chord_is_completed_once_when_its_last_part_is_hit()
    {
        using var host = new RhythmGameHost();
        var completed = new List<int>();
        Note.OnStreak += completed.Add;
        Chord chord = ChordOf(3, 7);

        chord.notesList[0].Hit();
        chord.notesList[2].Hit();
        Assert.Empty(completed);
        chord.notesList[1].Hit();

        Assert.Equal([7], completed);
        Assert.All(chord.notesList, p => Assert.Equal(7, p.Index));
    }

    [Fact]
    public void Only_the_first_unhit_part_to_pass_the_miss_line_reports_the_miss_until_reset()
    {
        using var host = new RhythmGameHost();
        Chord chord = ChordOf(2, 0);

        // Part 1 arrives first and takes the report, so list order does not decide it.
        Assert.True(chord.notesList[1].ReachEndPath());
        Assert.False(chord.notesList[0].ReachEndPath());
        Assert.True(new NoteSingle().ReachEndPath());

        chord.notesList[0].Hit();
        chord.Reset();
        Assert.True(chord.notesList[0].ReachEndPath());
        Assert.Equal(0, chord.HitCounter);
    }

    [Fact]
    public void Marking_a_chord_as_bonus_marks_and_tells_every_part()
    {
        using var host = new RhythmGameHost();
        Chord chord = ChordOf(2, 0);
        int told = 0;
        foreach (Note p in chord.notesList) p.OnBonusChange = () => told++;
        chord.OnBonusChange = () => told += 10;

        chord.IsBonus = true;

        Assert.Equal(12, told);
        Assert.All(chord.notesList, p => Assert.True(p.IsBonus));

        chord.Reset();
        // The count stood at 12, two parts at 1 plus the chord's 10; only the parts' 2 are added
        // here.
        chord.IsBonus = false;
        Assert.Equal(14, told);
    }
}
