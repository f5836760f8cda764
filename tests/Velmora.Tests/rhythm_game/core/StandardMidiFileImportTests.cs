/*
 * Reads MIDI files built in memory and checks what an imported song forgives, what it refuses and
 * how its notes are timed. StandardMidiFile.ReadImport either returns a file with a list of what
 * it mended or null with a reason; SongPartModel.FromFile then turns the file into parts and
 * notes. The stricter StandardMidiFile.Read is held against it on the same bytes. Nothing here
 * needs the game to run.
 */
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Import;

namespace Velmora.Tests.RhythmGame.Core;

public sealed class StandardMidiFileImportTests
{
    /// <summary>Faults real files carry, each with the phrase the reader mends it with and the notes it still reads.</summary>
    public static TheoryData<string, byte[], string, int> RealFaults() => new()
    {
        {
            "velocity above 127",
            new MidiBytes().Raw(0x00, 0x90, 40, 0xC8).Raw(0x83, 0x60, 0x80, 40, 0x00).Build(),
            "1 data byte above 127 clamped to 127", 1
        },
        {
            "running status after a meta event",
            new MidiBytes().Raw(0x00, 0x90, 40, 100, 0x00, 0xFF, 0x01, 0x02, (byte)'h', (byte)'i', 0x83, 0x60, 40, 0x00, 0x00, 41, 90, 0x83, 0x60, 41, 0x00).Build(),
            "running status carried across a meta or system-exclusive event 1 time", 2
        },
        {
            "running status after a system-exclusive event",
            new MidiBytes().Raw(0x00, 0x90, 40, 100, 0x00, 0xF0, 0x02, 0x7E, 0xF7, 0x83, 0x60, 40, 0x00).Build(),
            "running status carried across a meta or system-exclusive event 1 time", 1
        },
        {
            "no end of track",
            new MidiBytes().On(0.5, 40).Off(1.0, 40).Build(endOfTrack: false),
            "track 1 has no end-of-track event", 1
        },
        {
            "a track length past the end of the file",
            Truncate(new MidiBytes().On(0.5, 40).Off(1.0, 40).On(1.0, 43).Off(1.5, 43).Build(), 6),
            "track 1 was cut short where the data ends", 2
        },
        {
            "a data byte before any status",
            new MidiBytes().Raw(0x00, 40).On(0.5, 40).Off(1.0, 40).Build(),
            "1 data byte without a status skipped", 1
        },
        {
            "a Note On without its Note Off",
            new MidiBytes().On(0.5, 40).On(1.0, 43).Off(1.5, 43).Build(),
            "1 note without a Note Off ended with its track", 2
        },
        {
            "zero ticks per quarter note",
            new MidiBytes { Division = 0 }.Raw(0x00, 0x90, 40, 100, 0x83, 0x60, 0x80, 40, 0x00).Build(),
            "the header gives 0 ticks per quarter note; 480 were taken", 1
        },
    };

    /// <summary>
    /// Only the end is cut off: the track's header keeps its length, which now promises six bytes
    /// more than the file holds.
    /// </summary>
    static byte[] Truncate(byte[] file, int bytes) => file[..^bytes];

    [Theory]
    [MemberData(nameof(RealFaults))]
    public void A_real_files_faults_are_mended_and_said(string fault, byte[] data, string mended, int notes)
    {
        StandardMidiFile? file = StandardMidiFile.ReadImport(data, out string? refused);

        Assert.True(refused is null, fault + ": " + refused);
        // The reader's mends are copied into a new list, which FromFile is given as well, so a
        // mend may be reported at either stage and still be found.
        var said = new List<string>(file!.Mended);
        SongPartModel parts = SongPartModel.FromFile(file, said);
        Assert.Contains(mended, said);
        // The count shows that mending kept the notes: a Note On that is never ended still counts
        // as one.
        Assert.Equal(notes, parts.NoteCount);
    }

    [Fact]
    public void A_clamped_velocity_plays_at_127_and_a_sound_file_mends_nothing()
    {
        StandardMidiFile file = StandardMidiFile.ReadImport(new MidiBytes().Raw(0x00, 0x90, 40, 0xC8).Raw(0x83, 0x60, 0x80, 40, 0x00).Build(), out _)!;
        // The velocity byte is 0xC8, 200, beyond the seven bits a data byte may use. It is held at
        // 127 rather than masked, which would give 72.
        Assert.Equal(127, SongPartModel.FromFile(file, new List<string>()).Parts[0].Notes[0].Velocity);

        StandardMidiFile sound = StandardMidiFile.ReadImport(new MidiBytes().On(0.5, 40).Off(1.0, 40).Build(), out _)!;
        var said = new List<string>(sound.Mended);
        SongPartModel.FromFile(sound, said);
        // Both stages are checked on a file without faults, so a mend reported without cause would
        // fail here.
        Assert.Empty(said);
    }

    [Fact]
    public void The_charts_strict_reading_still_refuses_what_a_song_has_mended()
    {
        byte[] noStatus = new MidiBytes().Raw(0x00, 50, 100).Build();
        Assert.Null(StandardMidiFile.Read(noStatus, out string? fault));
        // Offsets count from zero: 14 bytes of file header and 8 of track header put the delta
        // time at 22 and the stray 50 at 23.
        Assert.Equal("the track has a data byte without a status at byte 23", fault);
        Assert.NotNull(StandardMidiFile.ReadImport(noStatus, out _));
    }

    [Theory]
    [InlineData("not MIDI", "it is not a Standard MIDI File (no \"MThd\" header)")]
    [InlineData("format 2", "it is a format 2 file (separate patterns), not one song")]
    [InlineData("too large", "the file is 8388609 bytes, more than a song may be (8388608)")]
    public void What_cannot_be_a_song_is_refused_with_the_reason(string kind, string reason)
    {
        byte[] data = kind switch
        {
            "not MIDI" => "RIFF0000WAVEfmt "u8.ToArray(),
            "format 2" => Format2(),
            _ => new byte[StandardMidiFile.MAX_IMPORT_BYTES + 1],
        };
        // The oversized array holds only zeros and so has no "MThd" either; expecting the size as
        // its reason means that the size is judged before the header.
        Assert.Null(StandardMidiFile.ReadImport(data, out string? fault));
        Assert.Equal(reason, fault);

        static byte[] Format2()
        {
            byte[] d = new MidiBytes().On(0.5, 40).Off(1.0, 40).Build();
            // The format is a 16-bit big-endian number in bytes 8 and 9 of the header, so setting
            // the low byte to 2 is enough.
            d[9] = 2;
            return d;
        }
    }

    [Fact]
    public void Every_track_is_timed_by_the_tempo_map_of_the_first()
    {
        var song = new SongMidi();
        // 120 bpm for two beats (1 s), then 60 bpm: beat 4 is at 1 s + 2 beats of 1 s.
        song.NewTrack("Tempo").Tempo(0, 500_000).Tempo(1.0, 1_000_000);
        // This track has no tempo of its own, so its times can come out right only through the
        // first track's map.
        song.NewTrack("Bass").Program(1, 33).Note(1, 40, 0.5, 2.0);
        StandardMidiFile file = StandardMidiFile.ReadImport(song.Build(), out _)!;

        SongNote note = SongPartModel.FromFile(file, new List<string>()).Parts[0].Notes[0];
        Assert.Equal(0.5, note.Start, 9);
        // This comes to 3.0 s. The note is written to end at 2.0 s, beat 4 at a steady 120 bpm,
        // and the slower tempo doubles its last two beats. Its start at 0.5 s lies before the
        // change and stays put.
        Assert.Equal(1.0 + 2 * 0.5 * 2, note.End, 9);
        Assert.Equal("Bass", file.Tracks[1].Name);
    }
}
