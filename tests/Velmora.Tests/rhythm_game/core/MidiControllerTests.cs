/*
 * Assembles small MIDI files in memory, passes them to MidiController.GetMidiData and checks the
 * resulting notes: chords, lengths, strings, times and tempo, and the refusal of broken input.
 * BuildNotes turns notes given in seconds into ordered MIDI events, Build parses the bytes with a
 * fixed name and falling time, and Shape flattens a chart into text that is easy to compare. Each
 * test keeps a RhythmGameHost open while it parses, and the log checks read from that host. Two
 * broader tests compare the result with NAudio's own reading and run mutated charts through the
 * parser.
 */
using NAudio.Midi;
using Velmora.GuitarGame.Game;
using MidiController = Velmora.GuitarGame.Game.MidiController;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because static state
/// such as GameModel.FALLING_TIME_DOTS is shared between them.
/// </summary>
[Collection("Engine")]
public sealed class MidiControllerTests
{
    /// <summary>
    /// The threshold is in seconds. With the default of 0.3 the 0.1 s notes used below come out as
    /// singles, and tests that pass 10 keep every note single whatever its length.
    /// </summary>
    static List<Note> Build(byte[] file, float threshold = 0.3f) => new MidiController().GetMidiData(file, "test.mid", threshold, GameModel.DEFAULT_FALLING_TIME_DOTS);

    /// <summary>The chart as text: S/L for a note, C[..] for a chord with its parts' kinds.</summary>
    static string Shape(List<Note> chart)
    {
        var parts = new List<string>();
        foreach (Note n in chart)
        {
            if (n is Chord c)
            {
                var inner = new List<string>();
                // The long kind is asked for first, so a part that matches both types is written
                // as pl.
                foreach (Note p in c.notesList) inner.Add(p is ChordPartNoteLong ? "pl" : p is ChordPartNote ? "p" : "?");
                parts.Add("C[" + string.Join(",", inner) + "]");
            }
            else parts.Add(n is NoteLong ? "L" : "S");
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// The tolerance counts from the first note of the group, not from the previous one. With 0,
    /// 0.01 and 0.025 the third note is only 15 ms after the second but 25 ms after the first, so
    /// it stands alone. Exactly 15 ms still joins.
    /// </summary>
    [Theory]
    [InlineData("0,0.01,0.025", "C[p,p] S")]
    [InlineData("0,0.015,0.03", "C[p,p] S")]
    [InlineData("0,0.005,0.01,0.015", "C[p,p,p,p]")]
    [InlineData("0,0.5,1", "S S S")]
    [InlineData("0,0.5,0.51,1", "S C[p,p] S")]
    [InlineData("1", "S")]
    public void Notes_within_the_tolerance_of_a_groups_first_note_form_a_chord(string onTimes, string expected)
    {
        using var host = new RhythmGameHost();
        var midi = new MidiBytes { Division = 1000 };
        var notes = new List<(int, double, double)>();
        // Each note gets its own key, 49 to 52 in the longest case, so no Note Off can be paired
        // with another note's Note On.
        int key = 49;
        foreach (string t in onTimes.Split(','))
        {
            // The invariant culture reads the decimal point the same way whatever the machine's
            // regional settings.
            double on = double.Parse(t, System.Globalization.CultureInfo.InvariantCulture);
            notes.Add((key++, on, on + 0.1));
        }
        // 1000 ticks per quarter at 120 bpm: one tick is half a millisecond, so every time above is exact.
        byte[] file = BuildNotes(1000, notes.ToArray());
        Assert.Equal(expected, Shape(Build(file)));
    }

    /// <summary>
    /// Turns each note into an On and an Off at the ticks of its times and writes them in time
    /// order. Notes may be given in any order and may overlap.
    /// </summary>
    static byte[] BuildNotes(int division, params (int key, double on, double off)[] notes)
    {
        var m = new MidiBytes { Division = division };
        var events = new List<(long tick, int order, bool on, int key)>();
        // A running number that breaks ties between events on the same tick. List.Sort is not
        // stable, so without it the order of a chord's notes, and with it the chord's first note,
        // could change.
        int order = 0;
        foreach (var (key, on, off) in notes)
        {
            events.Add((m.Ticks(on), order++, true, key));
            events.Add((m.Ticks(off), order++, false, key));
        }
        events.Sort((a, b) => a.tick != b.tick ? a.tick.CompareTo(b.tick) : a.order.CompareTo(b.order));
        // 0x90 and 0x80 are Note On and Note Off on the first channel; the last byte is the
        // velocity.
        foreach (var e in events) m.Event(e.tick, e.on ? [0x90, (byte)e.key, 90] : [0x80, (byte)e.key, 0]);
        return m.Build();
    }

    /// <summary>
    /// The first note decides for the whole group. At 1.0 s a long note leads, so the 0.1 s note
    /// beside it becomes a long part too; at 3.0 s a short note leads, so the one-second note
    /// becomes a plain part and its length is reported as 0.
    /// </summary>
    [Fact]
    public void The_class_of_chord_parts_follows_the_groups_first_note()
    {
        using var host = new RhythmGameHost();
        // Long then short, then (a second apart) short then long.
        List<Note> chart = Build(BuildNotes(480, (49, 1.0, 2.0), (50, 1.0, 1.1), (51, 3.0, 3.1), (60, 3.0, 4.0)), 0.5f);

        Assert.Equal("C[pl,pl] C[p,p]", Shape(chart));
        var longChord = (Chord)chart[0];
        Assert.Equal(1.0f, longChord.notesList[0].NoteLength, 4);
        Assert.Equal(0.1f, longChord.notesList[1].NoteLength, 4);
        Assert.All(((Chord)chart[1]).notesList, p => Assert.Equal(0f, p.NoteLength));
        Assert.Equal(NoteType.ChordNote, chart[1].type);
    }

    /// <summary>
    /// No later note arrives to close the final group, so the chord has to be added once the notes
    /// run out.
    /// </summary>
    [Fact]
    public void A_chart_ending_with_a_chord_ends_with_it_and_warns()
    {
        using var host = new RhythmGameHost();
        List<Note> chart = Build(BuildNotes(480, (49, 0.5, 0.6), (50, 1.0, 1.1), (51, 1.0, 1.1)));

        Assert.Equal("S C[p,p]", Shape(chart));
        Assert.True(host.Log.Info("Last note is chord"));
    }

    /// <summary>
    /// The oldest open Note On takes the next Note Off: 1.0 to 2.0 gives 1.0 s and 1.5 to 3.0 gives
    /// 1.5 s. Pairing the newest first would give 2.0 and 0.5 s.
    /// </summary>
    [Fact]
    public void Overlapping_notes_of_one_key_pair_in_order()
    {
        using var host = new RhythmGameHost();
        byte[] file = new MidiBytes().On(1.0, 50).On(1.5, 50).Off(2.0, 50).Off(3.0, 50).Build();

        List<Note> chart = Build(file, 10f);

        Assert.Equal(2, chart.Count);
        Assert.Equal(1.0f, chart[0].NoteLength, 5);
        Assert.Equal(1.5f, chart[1].NoteLength, 5);
    }

    /// <summary>
    /// The threshold is inclusive. A length of 0.25 s is exactly 240 ticks here and exact as a
    /// float, so the equality case does not hang on rounding.
    /// </summary>
    [Theory]
    [InlineData(0.25, 0.25, true)]
    [InlineData(0.25, 0.2, false)]
    [InlineData(0.25, 0.5, true)]
    public void A_note_at_least_as_long_as_the_threshold_is_long(float threshold, double length, bool isLong)
    {
        using var host = new RhythmGameHost();
        List<Note> chart = Build(BuildNotes(480, (50, 1.0, 1.0 + length)), threshold);
        Assert.Equal(isLong, chart[0] is NoteLong);
        Assert.Equal(isLong ? NoteType.LongNote : NoteType.SingleNote, chart[0].type);
    }

    /// <summary>
    /// Keys 48 to 51 give strings 0 to 3, and several keys outside that run fall to string 0. Keys
    /// 55 and 59 select strings that do not exist and are among the refused charts below.
    /// </summary>
    [Theory]
    [InlineData(48, 0)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(51, 3)]
    [InlineData(52, 0)]
    [InlineData(58, 0)]
    [InlineData(60, 2)]
    [InlineData(61, 0)]
    [InlineData(100, 0)]
    public void The_key_selects_the_string(int key, int stringId)
    {
        using var host = new RhythmGameHost();
        Assert.Equal(stringId, Build(BuildNotes(480, (key, 1.0, 1.1)))[0].StringId);
    }

    [Fact]
    public void Times_follow_the_falling_time_and_the_entries_are_indexed_with_chord_parts_reporting_the_chord()
    {
        using var host = new RhythmGameHost();
        GameModel.FALLING_TIME_DOTS = 1.3f;
        List<Note> chart = Build(BuildNotes(480, (49, 1.0, 1.1), (50, 5.0, 5.1), (51, 5.0, 5.1), (49, 6.0, 6.1)));

        // StartTime is EndTime less the falling time: 5.0 - 1.3 = 3.7. The four notes make three
        // entries because the two at 5.0 s form one chord, and both of its parts answer with the
        // chord's index 1.
        Assert.Equal(3.7f, chart[1].StartTime, 5);
        Assert.Equal(5.0f, chart[1].EndTime, 5);
        Assert.Equal([0, 1, 2], chart.ConvertAll(n => n.Index));
        Assert.All(((Chord)chart[1]).notesList, p => Assert.Equal(1, p.Index));
        Assert.All(((Chord)chart[1]).notesList, p => Assert.Equal(3.7f, p.StartTime, 5));
    }

    [Fact]
    public void Tempo_events_of_the_first_track_apply_from_their_position_on()
    {
        using var host = new RhythmGameHost();
        // 120 bpm for the first beat (0.5 s), then 60 bpm: the second beat ends at 1.5 s, the third at 2.5 s.
        var m = new MidiBytes();
        // The data bytes 0F 42 40 are 1,000,000 microseconds per quarter note. The first note is
        // held across the change, so its length adds up from both tempos: 0.5 + 1.0 = 1.5 s.
        m.Event(0, [0x90, 50, 100]).Event(480, [0xFF, 0x51, 0x03, 0x0F, 0x42, 0x40]).Event(960, [0x80, 50, 0]).Event(960, [0x90, 51, 100]).Event(1440, [0x80, 51, 0]);

        List<Note> chart = Build(m.Build());

        Assert.Equal(0f, chart[0].EndTime);
        Assert.Equal(1.5f, chart[0].NoteLength, 5);
        Assert.Equal(1.5f, chart[1].EndTime, 5);
        Assert.Equal(1.0f, chart[1].NoteLength, 5);
    }

    [Fact]
    public void A_Note_On_of_velocity_zero_and_running_status_end_notes()
    {
        using var host = new RhythmGameHost();
        var m = new MidiBytes();
        // Note On 50, then (running status) Note On 50 with velocity 0.
        m.Event(0, [0x90, 50, 100]).Event(240, [50, 0]);

        List<Note> chart = Build(m.Build(), 10f);

        Assert.Single(chart);
        // The second event has no status byte and velocity 0, which ends the note 240 ticks after
        // it began: half a beat at 120 bpm, or 0.25 s.
        Assert.Equal(0.25f, chart[0].NoteLength, 5);
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0x01, 0x02, (byte)'h', (byte)'i' })]
    [InlineData(new byte[] { 0xF0, 0x02, 0x7E, 0xF7 })]
    public void Running_status_carries_across_meta_and_system_exclusive_events(byte[] between)
    {
        using var host = new RhythmGameHost();
        var m = new MidiBytes();
        // Note On 50, another event, then the Note Off as bare data bytes under the first status.
        m.Event(0, [0x90, 50, 100]).Event(120, between).Event(240, [50, 0]);

        List<Note> chart = Build(m.Build(), 10f);

        Assert.Single(chart);
        Assert.Equal(0.25f, chart[0].NoteLength, 5);
        Assert.Equal(0, host.Log.Errors);
    }

    [Fact]
    public void Only_the_first_track_holds_notes()
    {
        using var host = new RhythmGameHost();
        // A complete track body: Note On 60, its Note Off 0x60 ticks later, and the end-of-track
        // event. The note is well formed, so only its place in the second track keeps it out of
        // the chart.
        var second = new List<byte> { 0x00, 0x90, 60, 100, 0x60, 0x80, 60, 0, 0x00, 0xFF, 0x2F, 0x00 };
        byte[] file = BuildNotesTrack().Build(trackCount: 2, extraTrack: second.ToArray());

        Assert.Single(Build(file));

        static MidiBytes BuildNotesTrack() => new MidiBytes().On(1.0, 49).Off(1.1, 49);
    }

    /// <summary>
    /// Each row holds a name, the broken bytes and the exact fault text. The header chunk takes 14
    /// bytes and the track's name and length eight more, so track data starts at byte 22. That is
    /// why the claimed length is good.Length - 22, and why good.Length - 31 bytes remain after nine
    /// are cut off.
    /// </summary>
    public static TheoryData<string, byte[], string> BadCharts()
    {
        byte[] good = new MidiBytes().On(1.0, 50).Off(1.5, 50).On(2.0, 51).Off(2.5, 51).Build();
        byte[] hugeChunk = (byte[])good.Clone();
        // Bytes 18 to 21 are the track's length, highest byte first: 0x06400000 is 104857600.
        hugeChunk[18] = 0x06; hugeChunk[19] = 0x40; hugeChunk[20] = 0x00; hugeChunk[21] = 0x00; // 100 MB
        // B0 80 80 00 is a variable-length number of about 100 million, followed by a single byte
        // of text. The two notes fill bytes 22 to 31 and the event's own head 32 to 38, so its
        // data would start at byte 39, the position named in the fault.
        byte[] hugeMeta = new MidiBytes().On(1.0, 50).Off(1.5, 50).Raw(0x00, 0xFF, 0x01, 0xB0, 0x80, 0x80, 0x00, 0x41).Build();
        byte[] wrongHeader = (byte[])good.Clone();
        "RIFF"u8.CopyTo(wrongHeader);

        // Positions in the messages count from the start of the file. A missing status is noticed
        // at byte 23, after the one-byte time step at 22, and a fifth time-step byte stands at 26.
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "it is not a Standard MIDI File (no \"MThd\" header)" },
            { "wrong header", wrongHeader, "it is not a Standard MIDI File (no \"MThd\" header)" },
            { "truncated", good[..(good.Length - 9)], "the chunk \"MTrk\" at byte 14 claims " + (good.Length - 22) + " bytes but only " + (good.Length - 31) + " remain" },
            { "truncated header", good[..10], "the file is truncated inside its header" },
            { "100 MB chunk length", hugeChunk, "the chunk \"MTrk\" at byte 14 claims 104857600 bytes but only " + (good.Length - 22) + " remain" },
            { "100 MB meta length", hugeMeta, "a meta event at byte 39 claims more bytes than the track holds" },
            { "unmatched Note On", new MidiBytes().On(1.0, 50).On(2.0, 51).Off(2.5, 51).Build(), "the Note On of key 50 at 1.000 s has no Note Off" },
            { "no notes", new MidiBytes().Tempo(0, 500000).Build(), "the first track holds no notes" },
            { "key 55", new MidiBytes().On(1.0, 55).Off(1.5, 55).Build(), "key 55 at 1.000 s selects string -1, which the guitar does not have" },
            { "key 59", new MidiBytes().On(2.0, 59).Off(2.5, 59).Build(), "key 59 at 2.000 s selects string 4, which the guitar does not have" },
            { "Note Off before its Note On", new MidiBytes().Off(0.5, 50).On(1.0, 50).Off(1.5, 50).Build(), "the Note Off of key 50 at 0.500 s comes before its Note On at 1.000 s" },
            { "data byte without status", new MidiBytes().Raw(0x00, 50, 100).Build(), "the track has a data byte without a status at byte 23" },
            { "five-byte time step", new MidiBytes().Raw(0x81, 0x81, 0x81, 0x81, 0x01, 0x90, 50, 100).Build(), "the track is damaged at byte 26 (a time step runs past its end or over four bytes)" },
            { "zero division", new MidiBytes { Division = 0 }.On(1.0, 50).Off(1.5, 50).Build(), "the header gives 0 ticks per quarter note" },
        };
    }

    /// <summary>
    /// A refusal throws nothing: it returns an empty list, leaves the bare fault in LastError and
    /// logs one error that adds the chart's name.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCharts))]
    public void A_broken_chart_is_refused_with_one_error_and_an_empty_chart(string name, byte[] file, string fault)
    {
        using var host = new RhythmGameHost();
        var builder = new MidiController();

        List<Note> chart = builder.GetMidiData(file, "Charts/" + name + ".mid", 0.3f, GameModel.DEFAULT_FALLING_TIME_DOTS);

        Assert.Empty(chart);
        Assert.Equal(fault, builder.LastError);
        Assert.Equal(1, host.Log.Errors);
        // The second argument prints the whole log when the expected message is not there.
        Assert.True(host.Log.Error("Chart \"Charts/" + name + ".mid\" refused: " + fault), string.Join("\n", host.Log.Entries));
    }

    [Fact]
    public void A_chart_is_found_by_its_exact_resource_name_and_a_missing_one_is_refused()
    {
        using var host = new RhythmGameHost();
        // Places the bytes under a resource name, which the overload without a byte array then
        // looks up.
        host.Override("Audio/Charts/Test_medium.mid", BuildNotes(480, (49, 1.0, 1.1), (50, 2.0, 2.1)));

        Assert.Equal(2, new MidiController().GetMidiData("Audio/Charts/Test_medium.mid", 0.3f, GameModel.DEFAULT_FALLING_TIME_DOTS).Count);
        Assert.Empty(new MidiController().GetMidiData("Audio/Charts/Missing_medium.mid", 0.3f, GameModel.DEFAULT_FALLING_TIME_DOTS));
        Assert.True(host.Log.Error("Chart \"Audio/Charts/Missing_medium.mid\" refused: the file was not found"));
    }

    [Theory]
    [InlineData("light.mid")]
    [InlineData("medium.mid")]
    [InlineData("hard.mid")]
    public void The_demo_songs_charts_build_from_the_resources(string suffix)
    {
        using var host = new RhythmGameHost();
        // The level supplies the path prefix, completed by each difficulty's suffix, and the
        // song's own threshold for long notes.
        var model = new GameModel(Velmora.GuitarGame.GameManager.Instance.GameProgress.GetLevel(1)!);

        List<Note> chart = new MidiController().GetMidiData(model.midiFilePath + suffix, model.SongModel!.NoteLongThreshold, GameModel.FALLING_TIME_DOTS);

        Assert.NotEmpty(chart);
        Assert.Equal(0, host.Log.Errors);
        // Index equals position, strings stay within 0 to 3, and times never go backwards; equal
        // times are accepted.
        for (int i = 0; i < chart.Count; i++)
        {
            Assert.Equal(i, chart[i].Index);
            Assert.InRange(chart[i].StringId, 0, 3);
            if (i > 0) Assert.True(chart[i].EndTime >= chart[i - 1].EndTime);
        }
    }

    [Fact]
    public void The_builder_agrees_with_NAudio_on_a_file_NAudio_wrote()
    {
        using var host = new RhythmGameHost();
        const int tpq = 384;
        var events = new MidiEventCollection(1, tpq);
        var track = events.AddTrack();
        track.Add(new TempoEvent(600000, 0));
        track.Add(new TempoEvent(400000, tpq * 4));
        // A fixed seed gives the same notes on each run, so a failure can be repeated.
        var rng = new Random(7);
        long t = 0;
        for (int i = 0; i < 60; i++)
        {
            // Steps of 192 or 384 ticks put at least 0.2 s between onsets even at the faster
            // tempo. That is far beyond the chord tolerance, so each Note On must become its own
            // chart entry.
            t += rng.Next(1, 3) * tpq / 2;
            int key = 49 + rng.Next(0, 3);
            // Lengths run from 96 to 384 ticks, so a note can outlast the next onset and overlap
            // it.
            int len = rng.Next(1, 5) * tpq / 4;
            var on = new NoteOnEvent(t, 1, key, 100, len);
            track.Add(on);
            track.Add(on.OffEvent!);
        }
        track.Add(new MetaEvent(MetaEventType.EndTrack, 0, t + tpq * 2));
        // Each Off was added right after its On and can therefore stand ahead of an earlier On in
        // the list. This call puts the track into time order, which the export needs.
        events.PrepareForExport();
        using var stream = new MemoryStream();
        MidiFile.Export(stream, events);
        byte[] bytes = stream.ToArray();

        List<Note> chart = Build(bytes, 0.4f);

        // The reference: NAudio's reading of the same bytes, timed with its own tempo events.
        var reference = new MidiFile(new MemoryStream(bytes), false);
        var ons = new List<NoteOnEvent>();
        foreach (MidiEvent e in reference.Events[0]) if (e is NoteOnEvent n && MidiEvent.IsNoteOn(n)) ons.Add(n);
        Assert.Equal(ons.Count, chart.Count);
        for (int i = 0; i < ons.Count; i++)
        {
            double start = SecondsAt(reference, ons[i].AbsoluteTime);
            double end = SecondsAt(reference, ons[i].OffEvent!.AbsoluteTime);
            Assert.Equal((float)start, chart[i].EndTime, 5);
            Assert.Equal((float)(end - start), chart[i].NoteLength, 5);
            Assert.Equal((float)(end - start) >= 0.4f, chart[i] is NoteLong);
        }
    }

    /// <summary>
    /// Adds up the time under each tempo up to the tick, starting from 500000 microseconds per
    /// quarter, and relies on the events being in time order. With the file above, tick 1920 is
    /// 1536 ticks at 600000 (2.4 s) plus 384 at 400000 (0.4 s), so 2.8 s.
    /// </summary>
    static double SecondsAt(MidiFile file, long tick)
    {
        double seconds = 0;
        long last = 0;
        int tempo = 500000;
        foreach (MidiEvent e in file.Events[0])
        {
            if (e.AbsoluteTime > tick) break;
            if (e is TempoEvent te)
            {
                // The stretch behind this event still belongs to the old tempo, so it is added
                // before the tempo is replaced.
                seconds += (te.AbsoluteTime - last) * tempo / 1e6 / file.DeltaTicksPerQuarterNote;
                last = te.AbsoluteTime;
                tempo = te.MicrosecondsPerQuarterNote;
            }
        }
        return seconds + (tick - last) * tempo / 1e6 / file.DeltaTicksPerQuarterNote;
    }

    [Fact]
    public void Seeded_mutations_of_the_demo_chart_never_throw_hang_or_balloon()
    {
        using var host = new RhythmGameHost();
        byte[] chart = Velmora.Content.DemoSong.Chart("hard");
        // The last argument sets a limit that grows with the input: 64 bytes for each input byte
        // plus 256 KiB, so 1000 bytes allow 326144. Refusals are fine here, and the returned 0
        // carries no meaning.
        Mutations.Fuzz(chart, 3000, input =>
        {
            new MidiController().GetMidiData(input, "fuzz.mid", 0.3f, GameModel.DEFAULT_FALLING_TIME_DOTS);
            return 0;
        }, length => 64L * length + 256 * 1024);
    }
}

