/*
 * Checks the music against itself: loop length and seam, tempo, combined level, and the agreement
 * between the charts and the guitar track. Clip fetches audio and ReadChart turns a MIDI file into
 * notes timed in seconds, which the tests compare with onsets detected in the samples. The three
 * charts are also compared with each other, since each easier one must be a subset of the next
 * harder one. Chords counts simultaneous notes for that test.
 */
using NAudio.Midi;
using Velmora.Content;

namespace Velmora.Tests.Content;

/// <summary>The backing loop and the demo song with its charts.</summary>
[Collection("Content")]
public class SongTests
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    static GeneratedClip Clip(string path)
    {
        Assert.True(GeneratedContent.TryGetClip(path, out GeneratedClip? clip), path);
        return clip!;
    }

    /// <summary>
    /// Being a record, it compares by value, and the subset checks between charts depend on that:
    /// time, key and length must all be exactly equal.
    /// </summary>
    record ChartNote(double Time, int Key, double Length);

    /// <summary>Note On/Off pairs of the first track, in seconds from the tempo map (120 BPM until the first tempo event).</summary>
    static (List<ChartNote> Notes, bool HasTempo) ReadChart(string difficulty)
    {
        Assert.True(GeneratedContent.TryGetBinary("Audio/Charts/Groove_" + difficulty + ".mid", out byte[]? bytes));
        var file = new MidiFile(new MemoryStream(bytes!), false);
        IList<MidiEvent> track = file.Events[0];
        var tempos = track.OfType<TempoEvent>().OrderBy(e => e.AbsoluteTime).ToList();
        // Adds up the stretches between tempo changes, each at the tempo in force, then the rest
        // up to the tick. With 480 ticks per quarter and 600000 microseconds per quarter from tick
        // 0, tick 960 gives 960 * 600000 / 1e6 / 480 = 1.2 s.
        double Seconds(long tick)
        {
            double seconds = 0, microsPerQuarter = 500_000;
            long at = 0;
            foreach (TempoEvent t in tempos)
            {
                // A change at the tick itself has no effect on the time before it, so it can be
                // left out.
                if (t.AbsoluteTime >= tick)
                    break;
                seconds += (t.AbsoluteTime - at) * microsPerQuarter / 1e6 / file.DeltaTicksPerQuarterNote;
                at = t.AbsoluteTime;
                microsPerQuarter = t.MicrosecondsPerQuarterNote;
            }
            return seconds + (tick - at) * microsPerQuarter / 1e6 / file.DeltaTicksPerQuarterNote;
        }
        var notes = new List<ChartNote>();
        // MIDI allows a Note On with velocity 0 to end a note, so both forms count as ends, and
        // such events are kept out of the starts below.
        var offs = track.Where(e => e.CommandCode == MidiCommandCode.NoteOff || e is NoteEvent { CommandCode: MidiCommandCode.NoteOn, Velocity: 0 })
            .Cast<NoteEvent>().ToList();
        foreach (NoteOnEvent on in track.OfType<NoteOnEvent>().Where(e => e.Velocity > 0))
        {
            NoteEvent off = offs.First(o => o.NoteNumber == on.NoteNumber);
            // A used end is removed so that a repeated key pairs with its next one: starts at 0
            // and 2 with ends at 1 and 3 give two notes of length 1. A start without an end makes
            // First throw.
            offs.Remove(off);
            notes.Add(new ChartNote(Seconds(on.AbsoluteTime), on.NoteNumber, Seconds(off.AbsoluteTime) - Seconds(on.AbsoluteTime)));
        }
        return (notes, tempos.Count > 0 && tempos[0].AbsoluteTime == 0);
    }

    [Fact]
    public void The_backing_loop_is_four_bars_at_102_bpm_and_has_no_seam()
    {
        GeneratedClip clip = Clip("Audio/BackgroundMusic/Background_1");
        float[] left = AudioAnalysis.Channel(clip.Samples, 2, 0), right = AudioAnalysis.Channel(clip.Samples, 2, 1);

        SoundEffectsTests.AssertClean(clip);
        Assert.Equal(2, clip.Channels);
        // 16 beats at 102 BPM last about 9.412 s, which rounds to 451765 frames at 48000 Hz.
        Assert.Equal(Math.Round(4 * 4 * 60.0 / 102 * RATE), clip.Frames);
        Assert.InRange(AudioAnalysis.EstimateTempo(left, RATE, loop: true), 101.5, 102.5);
        foreach (float[] x in new[] { left, right })
        {
            var steps = new double[x.Length - 1];
            for (int i = 1; i < x.Length; i++)
                steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
            Array.Sort(steps);
            // When the loop repeats, the last sample is followed by the first. That jump may be no
            // larger than the 99th percentile of the steps inside the loop, so it does not stand
            // out as a click.
            double seam = Math.Abs(x[0] - x[^1]);
            Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"seam {seam:F4}, 99th percentile step {steps[(int)(steps.Length * 0.99)]:F4}");
        }
    }

    [Fact]
    public void The_song_clips_are_equally_long_and_the_bass_plays_for_ninety_seconds()
    {
        GeneratedClip backing = Clip("Audio/Music/Groove_Backing");
        GeneratedClip guitar = Clip("Audio/Music/Groove_Guitar");

        SoundEffectsTests.AssertClean(backing);
        Assert.Equal((2, 1), (backing.Channels, guitar.Channels));
        Assert.Equal(backing.Frames, guitar.Frames);
        Assert.InRange(AudioAnalysis.EstimateTempo(AudioAnalysis.Channel(backing.Samples, 2, 0), RATE, loop: false), 99.5, 100.5);
        List<double> onsets = AudioAnalysis.DetectOnsets(guitar.Samples, RATE);
        Assert.True(onsets[^1] - onsets[0] >= 90, $"bass from {onsets[0]:F1} s to {onsets[^1]:F1} s");
        Assert.True(onsets[^1] < guitar.LengthSeconds - 1.0);
        // Played together, nothing clips.
        double peak = 0;
        for (int f = 0; f < guitar.Frames; f++)
            peak = Math.Max(peak, Math.Max(Math.Abs(backing.Samples[2 * f] + guitar.Samples[f]), Math.Abs(backing.Samples[2 * f + 1] + guitar.Samples[f])));
        Assert.True(AudioAnalysis.Db(peak) <= -0.9);
    }

    [Fact]
    public void Every_chart_note_is_an_onset_of_the_guitar_track_and_every_onset_is_charted()
    {
        List<double> onsets = AudioAnalysis.DetectOnsets(Clip("Audio/Music/Groove_Guitar").Samples, RATE);
        foreach (string difficulty in new[] { "light", "medium", "hard" })
        {
            foreach (ChartNote note in ReadChart(difficulty).Notes)
            {
                double nearest = onsets.Min(o => Math.Abs(o - note.Time));
                Assert.True(nearest <= 0.005, $"{difficulty}: note at {note.Time:F3} s is {nearest * 1000:F1} ms from an onset");
            }
        }
        List<ChartNote> hard = ReadChart("hard").Notes;
        // The reverse check uses only the hard chart, because the easier ones leave notes out on
        // purpose.
        foreach (double onset in onsets)
            Assert.True(hard.Min(n => Math.Abs(n.Time - onset)) <= 0.005, $"onset at {onset:F3} s is not charted");
    }

    [Fact]
    public void Charts_use_the_four_lanes_with_long_notes_and_chords_and_thin_out_by_difficulty()
    {
        var charts = new[] { "light", "medium", "hard" }.ToDictionary(d => d, d => ReadChart(d));
        var lanes = new[] { 48, 49, 50, 51 };
        double threshold = DemoSong.NOTE_LONG_THRESHOLD;

        foreach ((string difficulty, (List<ChartNote> notes, bool hasTempo)) in charts)
        {
            Assert.True(hasTempo, difficulty + " has no tempo event at the start");
            Assert.All(notes, n => Assert.Contains(n.Key, lanes));
            // Together with the line above, this requires all four lanes to be used in each chart
            // and no other key.
            Assert.Equal(lanes, notes.Select(n => n.Key).Distinct().Order());
            Assert.Contains(notes, n => n.Length >= threshold);
            // No note sits just either side of the threshold, where rounding could flip its kind.
            Assert.All(notes, n => Assert.True(Math.Abs(n.Length - threshold) > 0.05, $"{n.Time:F2} s lasts {n.Length:F3} s"));
        }
        Assert.Equal(DemoSong.Notes.Count, charts["hard"].Notes.Count);
        Assert.True(charts["light"].Notes.Count < charts["medium"].Notes.Count && charts["medium"].Notes.Count < charts["hard"].Notes.Count);
        // The first argument is the superset: medium must lie within hard, and light within
        // medium.
        Assert.Subset(charts["hard"].Notes.ToHashSet(), charts["medium"].Notes.ToHashSet());
        Assert.Subset(charts["medium"].Notes.ToHashSet(), charts["light"].Notes.ToHashSet());
        Assert.InRange(Chords(charts["hard"].Notes), 3, 12);
        Assert.True(Chords(charts["medium"].Notes) >= 3);
    }

    /// <summary>Groups of notes whose Note Ons lie within 0.02 s of the group's first note.</summary>
    static int Chords(List<ChartNote> notes)
    {
        int chords = 0;
        for (int i = 0; i < notes.Count;)
        {
            int j = i + 1;
            // The window is fixed to the group's first note and does not slide: times 0, 0.015 and
            // 0.03 give a pair and then a single note. Only neighbours are compared, so the notes
            // must be in time order.
            while (j < notes.Count && Math.Abs(notes[j].Time - notes[i].Time) <= 0.02)
                j++;
            if (j - i > 1)
            {
                chords++;
                // Notes of one chord must lie in different lanes.
                Assert.Equal(j - i, notes.Skip(i).Take(j - i).Select(n => n.Key).Distinct().Count());
            }
            i = j;
        }
        return chords;
    }
}
