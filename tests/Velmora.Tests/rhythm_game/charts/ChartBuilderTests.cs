/*
 * Checks how a fingered bass line becomes a chart at each difficulty. The tests make pitches, run
 * them through BassFingering.Finger and give the result to a ChartBuilder with a tempo map. They
 * then look either at the builder's own Notes and HitCount or, through Read, at what the game's
 * MIDI reader makes of the file it writes. The lines are built from fixed numbers or a fixed seed,
 * so a failure repeats.
 */
using Velmora.Guitar;
using Velmora.GuitarGame.Charts;
using Velmora.GuitarGame.Game;
using Chord = Velmora.GuitarGame.Game.Chord;
using D = Velmora.GuitarGame.Game.GameModel.DifficultyLevels;

namespace Velmora.Tests.RhythmGame.Charts;

public sealed class ChartBuilderTests
{
    /// <summary>
    /// Seconds from which a note is held instead of tapped. Builder and reader get the same value;
    /// with two different ones they would disagree on which notes are long.
    /// </summary>
    const float THRESHOLD = 0.6f;

    /// <summary>The chart as the game reads it.</summary>
    static List<Note> Read(ChartBuilder builder, D difficulty)
    {
        // The chart goes through the written MIDI bytes and back, so tick rounding and the
        // reader's own chord grouping are part of what is tested.
        var reader = new MidiController(48000);
        List<Note> notes = reader.GetMidiData(builder.Midi(difficulty), "test.mid", THRESHOLD, GameModel.DEFAULT_FALLING_TIME_DOTS);
        Assert.Null(reader.LastError);
        return notes;
    }

    static IEnumerable<Note> Parts(Note n) => n is Chord c ? c.notesList : [n];

    /// <summary>A busy line: sixteenths with ghost notes, accents, held notes, chords, over a tempo change.</summary>
    static (List<FingeredNote> Line, TempoMap Tempo) BusyLine()
    {
        // The tempo changes at quarter 32, halfway through the 64 quarters that the 256 sixteenths
        // fill.
        var tempo = new TempoMap([(0, 100), (32, 132)]);
        var pitches = new List<BassPitch>();
        var rng = new Random(3);
        int[] scale = [28, 31, 33, 35, 38, 40, 43];
        for (int step = 0; step < 16 * 16; step++)
        {
            double t = tempo.SecondAt(step * 0.25);
            // One roll decides the step: 0 and 1 rest, 2 is a ghost note, 8 adds a second pitch 10
            // ms later for a chord, and 9 holds for three quarters, which is 1.8 s at tempo 100
            // and so well over the threshold.
            int roll = rng.Next(10);
            if (roll < 2) continue;
            float velocity = roll == 2 ? 0.3f : step % 4 == 0 ? 0.95f : 0.7f;
            double length = roll == 9 ? tempo.SecondAt(step * 0.25 + 3) - t : 0.08;
            pitches.Add(new BassPitch(t, length, scale[rng.Next(scale.Length)], velocity));
            if (roll == 8) pitches.Add(new BassPitch(t + 0.01, length, 47, velocity));
        }
        return (BassFingering.Finger(pitches).Notes, tempo);
    }

    [Fact]
    public void Hard_keeps_every_note_and_the_game_reads_each_at_its_time_and_lane()
    {
        (List<FingeredNote> line, TempoMap tempo) = BusyLine();
        var builder = new ChartBuilder(line, tempo, THRESHOLD, "Busy");
        List<Note> chart = Read(builder, D.Hard);

        // Chords are flattened so that part i can be compared with line note i; this needs the
        // parts to come back in the order of the line.
        var parts = chart.SelectMany(Parts).ToList();
        Assert.Equal(line.Count, parts.Count);
        Assert.Equal(builder.HitCount(D.Hard), chart.Count);
        Assert.Contains(chart, n => n is Chord);
        for (int i = 0; i < line.Count; i++)
        {
            Assert.Equal(line[i].Lane, parts[i].StringId);
            // A chord's notes are hit at its first note's time.
            Assert.InRange(parts[i].hitSeconds - line[i].Time, -ChartBuilder.CHORD_SECONDS - 0.001, 0.001);
        }
        // A second builder over the same input must write the same bytes, so nothing random may
        // enter the chart.
        Assert.Equal(builder.Midi(D.Hard), new ChartBuilder(line, tempo, THRESHOLD, "Busy").Midi(D.Hard));
    }

    [Theory]
    [InlineData(D.Normal, ChartBuilder.NORMAL_GAP, ChartBuilder.NORMAL_CHORD_NOTES)]
    [InlineData(D.Easy, ChartBuilder.EASY_GAP, 1)]
    public void Easier_charts_keep_a_playable_gap_lose_ghost_notes_and_thin_chords(D difficulty, double gap, int chordNotes)
    {
        (List<FingeredNote> line, TempoMap tempo) = BusyLine();
        var builder = new ChartBuilder(line, tempo, THRESHOLD, "Busy");
        List<Note> chart = Read(builder, difficulty);

        // The upper bound demands that at least one hit is dropped, the lower one that the chart
        // is not emptied.
        Assert.InRange(chart.Count, 20, builder.HitCount(D.Hard) - 1);
        for (int i = 1; i < chart.Count; i++) Assert.True(chart[i].hitSeconds - chart[i - 1].hitSeconds >= gap - 0.001);
        Assert.All(chart, n => Assert.InRange(Parts(n).Count(), 1, chordNotes));
        Assert.All(builder.Notes(difficulty), n => Assert.True(n.Velocity >= ChartBuilder.GHOST_VELOCITY));
        // Each easier chart is drawn from the harder one.
        var harder = builder.Notes(difficulty == D.Easy ? D.Normal : D.Hard).Select(n => (n.Time, n.Lane)).ToHashSet();
        // Times are compared as exact doubles, so the builder must pass a kept note's time on
        // unchanged.
        Assert.All(builder.Notes(difficulty), n => Assert.Contains((n.Time, n.Lane), harder));
    }

    [Theory]
    [InlineData(4, 4, D.Normal, 0.5)] // sixteenths in 4/4 at 120: Normal plays the eighths
    [InlineData(4, 4, D.Easy, 1.0)]   // and Easy the beats
    [InlineData(6, 8, D.Easy, 1.5)]   // in 6/8, Easy plays the two dotted-quarter beats of a bar
    public void Thinning_keeps_the_strong_beats_of_an_even_line(int beats, int unit, D difficulty, double everyQuarters)
    {
        var tempo = TempoMap.Constant(120, beats, unit);
        var pitches = new List<BassPitch>();
        // Velocity and spacing are the same throughout, which leaves the metre as the reason to
        // prefer one note over another.
        for (int step = 0; step < 64; step++) pitches.Add(new BassPitch(step * 0.125, 0.1, 33 + step % 5 * 2, 0.8f));
        var builder = new ChartBuilder(BassFingering.Finger(pitches).Notes, tempo, THRESHOLD, "Even");

        var quarters = builder.Notes(difficulty).Select(n => tempo.QuarterAt(n.Time)).ToList();
        // The line lasts 8 s, or 16 quarters at 120. A step of 1.5 gives 11 expected places, 0 to
        // 15, and a step of 0.5 gives 32, up to 15.5.
        var expected = Enumerable.Range(0, (int)Math.Ceiling(16 / everyQuarters)).Select(i => i * everyQuarters).ToList();
        Assert.Equal(expected, quarters.Select(q => Math.Round(q, 6)));
    }

    [Fact]
    public void A_slow_line_whose_notes_are_all_far_apart_still_thins_its_weakest_beats_evenly()
    {
        // A waltz at 100: every quarter is 0.6 s from the next, wider than either gap.
        var tempo = TempoMap.Constant(100, 3, 4);
        var pitches = new List<BassPitch>();
        // 48 beats make 16 bars of three, with the lower pitch on each downbeat.
        for (int beat = 0; beat < 48; beat++) pitches.Add(new BassPitch(beat * 0.6, 0.5, beat % 3 == 0 ? 31 : 38, 0.8f));
        var builder = new ChartBuilder(BassFingering.Finger(pitches).Notes, tempo, THRESHOLD, "Waltz");

        int hard = builder.HitCount(D.Hard), normal = builder.HitCount(D.Normal), easy = builder.HitCount(D.Easy);
        Assert.Equal(48, hard);
        Assert.InRange(normal, hard / 2, (int)(hard * ChartBuilder.NORMAL_SHARE));
        Assert.InRange(easy, normal / 3, (int)(normal * ChartBuilder.EASY_SHARE));
        // Every downbeat stays; the beats that go are spread over the whole song, not taken from one end.
        foreach (D d in new[] { D.Normal, D.Easy })
        {
            // Dividing by the 0.6 s beat turns a time back into a beat number: 1.8 s is beat 3,
            // the second downbeat.
            var beats = builder.Notes(d).Select(n => (int)Math.Round(n.Time / 0.6)).ToList();
            Assert.All(Enumerable.Range(0, 16), bar => Assert.Contains(bar * 3, beats));
        }
        var normalBeats = builder.Notes(D.Normal).Select(n => (int)Math.Round(n.Time / 0.6)).ToList();
        // Beats below 24 are the first half of the song, which must hold half of the kept notes,
        // give or take two.
        Assert.InRange(normalBeats.Count(b => b < 24), normalBeats.Count / 2 - 2, normalBeats.Count / 2 + 2);
    }

    [Fact]
    public void An_accented_off_beat_is_kept_over_the_plain_beat_beside_it()
    {
        // At 150 a quarter lasts 0.4 s, so the 0.2 s steps are eighths. Step 3 falls between beats
        // and is accented; steps 2 and 4 are plain notes on the beat, 0.2 s to either side, and
        // must give way to it.
        var tempo = TempoMap.Constant(150);
        var pitches = new List<BassPitch>();
        for (int step = 0; step < 32; step++)
            pitches.Add(new BassPitch(step * 0.2, 0.15, 33, step % 8 == 3 ? 1f : 0.6f));
        var builder = new ChartBuilder(BassFingering.Finger(pitches).Notes, tempo, THRESHOLD, "Accents");
        var kept = builder.Notes(D.Normal).Select(n => (int)Math.Round(n.Time / 0.2)).ToList();
        Assert.Contains(3, kept);
        Assert.DoesNotContain(2, kept);
        Assert.DoesNotContain(4, kept);
    }

    [Fact]
    public void Held_notes_are_long_notes_let_go_before_the_next_hit_and_near_notes_are_chords()
    {
        var pitches = new List<BassPitch>
        {
            new(0.0, 1.5, 28), new(0.015, 1.5, 35),  // a held fifth: one long chord
            new(1.0, 0.3, 33),                       // comes while the chord still rings: the chord lets go
            new(2.0, 0.59, 33),                      // just under the threshold: a tap
            new(3.0, 0.6, 38),                       // exactly the threshold: held
            new(4.0, 0.2, 28), new(4.025, 0.2, 40),  // 25 ms apart: two notes
        };
        var builder = new ChartBuilder(BassFingering.Finger(pitches).Notes, TempoMap.Constant(90), THRESHOLD, "Held");
        List<Note> chart = Read(builder, D.Hard);

        // Seven pitches give six entries, because only the first two are close enough to join.
        Assert.Equal(["Chord", "NoteSingle", "NoteSingle", "NoteLong", "NoteSingle", "NoteSingle"], chart.Select(n => n.GetType().Name));
        var chord = (Chord)chart[0];
        Assert.All(chord.notesList, p => Assert.IsType<ChordPartNoteLong>(p));
        // The chord was played for 1.5 s, but the next hit comes at 1.0 s, so its parts are cut to
        // end HARD_RELEASE before that. What is left still reaches the threshold, so they stay
        // long.
        Assert.All(chord.notesList, p => Assert.InRange(p.NoteLength, THRESHOLD, 1.0 - ChartBuilder.HARD_RELEASE + 0.001));
        Assert.Equal(0.6, chart[3].NoteLength, 2);
    }
}
