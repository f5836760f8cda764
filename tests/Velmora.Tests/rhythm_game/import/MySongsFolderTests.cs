/*
 * Puts MIDI files into a songs folder under a test host and follows them through MySongsFolder:
 * listing, refusal with a reason, rendering, the sound cache and the player's choice of part. A
 * test writes its files, calls Songs, and waits for the work before it looks at results. A second
 * MySongsFolder on the same directory plays the part of a later start of the program, with the
 * cache and the key-value store carrying over. Two tests also measure the rendered pitch, and
 * SmallSong serves other test classes too.
 */
using System.Diagnostics;
using Velmora.Content;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Import;

namespace Velmora.Tests.RhythmGame.Import;

[Collection("Engine")]
public sealed class MySongsFolderTests
{
    /// <summary>A short song: a drum part, a keys part and a bass line of A1 and E1 on a bass program.</summary>
    internal static byte[] SmallSong(string title = "Little Song", double start = 0.5)
    {
        // The tracks are made in a fixed order, title, Bass, Keys, Drums, and other tests rely on
        // it: a part's stored id holds its track's position.
        var song = new SongMidi();
        song.NewTrack(title).Tempo(0, 500_000);
        SongMidi.Track bass = song.NewTrack("Bass").Program(1, 33).Control(0, 1, 7, 110);
        SongMidi.Track keys = song.NewTrack("Keys").Program(0, 4).Control(0, 0, 10, 20);
        SongMidi.Track drums = song.NewTrack("Drums");
        for (int beat = 0; beat < 8; beat++)
        {
            // At 500,000 microseconds a quarter a beat lasts 0.5 s, so the eight beats start from
            // start to start + 3.5 s.
            double t = start + beat * 0.5;
            // Beats 3 and 7 play E1 (28) and the other six A1 (33), which gives the bass eight
            // notes.
            bass.Note(1, beat % 4 == 3 ? 28 : 33, t, t + 0.4, 100);
            drums.Note(9, beat % 2 == 0 ? 36 : 38, t, t + 0.1, 110);
        }
        // One chord held for the whole song: the Keys part has three notes against the bass line's
        // eight, so a chart shows which part it was made from.
        keys.Note(0, 57, start, start + 3.9, 80).Note(0, 60, start, start + 3.9, 80).Note(0, 64, start, start + 3.9, 80);
        return song.Build();
    }

    static string SongsFolder(RhythmGameHost host)
    {
        string dir = Path.Combine(host.Host.DataFolder, MySongsFolder.FOLDER);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void Files_that_cannot_be_played_are_listed_with_the_reason_and_never_opened_when_not_plain()
    {
        using var host = new RhythmGameHost();
        string dir = SongsFolder(host);
        File.WriteAllBytes(Path.Combine(dir, "good.mid"), SmallSong());
        // One byte over the limit; the content is all zeros, so the size has to be judged before
        // the header for the expected reason to come out.
        File.WriteAllBytes(Path.Combine(dir, "big.mid"), new byte[StandardMidiFile.MAX_IMPORT_BYTES + 1]);
        File.WriteAllText(Path.Combine(dir, "letter.mid"), "Dear diary");
        var drums = new SongMidi();
        drums.NewTrack("Beat").Note(9, 36, 0.5, 0.6).Note(9, 38, 1.0, 1.1);
        File.WriteAllBytes(Path.Combine(dir, "drums.mid"), drums.Build());
        File.WriteAllBytes(Path.Combine(dir, "silent.mid"), new MidiBytes().Tempo(0, 500_000).Build());
        var endless = new SongMidi();
        // The note lasts 699.5 s, past the 600 s limit, while the file itself stays tiny.
        endless.NewTrack("Drone").Program(0, 33).Note(0, 40, 0.5, 700.0);
        File.WriteAllBytes(Path.Combine(dir, "endless.mid"), endless.Build());
        // The link is made before its target exists. The target then gets a good song, so the
        // refusal can rest only on where the link leads.
        File.CreateSymbolicLink(Path.Combine(dir, "outside.mid"), Path.Combine(host.Host.DataFolder, "elsewhere.mid"));
        File.WriteAllBytes(Path.Combine(host.Host.DataFolder, "elsewhere.mid"), SmallSong());
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a song");
        // Opening a pipe that has no writer would block, so this entry shows that the kind of file
        // is checked before it is opened.
        if (OperatingSystem.IsLinux()) Process.Start("mkfifo", Path.Combine(dir, "pipe.mid"))!.WaitForExit();
        var folder = new MySongsFolder(dir);

        // The guard keeps a listing that blocks on the pipe from stalling the whole test run. The
        // problems are gathered after the wait, since a song is listed before it has been read.
        var listed = HangGuard.Run(() =>
        {
            IReadOnlyList<MySong> songs = folder.Songs();
            folder.WaitForWork();
            return songs.ToDictionary(s => s.FileName, s => s.Problem);
        });

        Assert.Null(listed["good.mid"]);
        Assert.Equal("larger than 8 MB", listed["big.mid"]);
        Assert.Equal("cannot be read: it is not a Standard MIDI File (no \"MThd\" header)", listed["letter.mid"]);
        Assert.Equal("no part to play (drums only)", listed["drums.mid"]);
        Assert.Equal("no notes", listed["silent.mid"]);
        Assert.Equal("longer than 10 minutes", listed["endless.mid"]);
        Assert.Equal("a link out of the songs folder", listed["outside.mid"]);
        // A file with another extension is left out altogether, whereas a .mid that cannot be
        // played stays in the list with its reason.
        Assert.False(listed.ContainsKey("notes.txt"));
        if (OperatingSystem.IsLinux()) Assert.Equal("not a plain file (a pipe, a device or a socket)", listed["pipe.mid"]);
        Assert.True(host.Log.Warning("My song \"big.mid\" cannot be played: larger than 8 MB."));
        MySong good = folder.Find("good.mid")!;
        Assert.Equal("Little Song", good.Title);
        Assert.Equal("Bass (channel 2)", good.BassPart);
    }

    [Fact]
    public void A_song_is_rendered_once_and_a_second_start_reads_its_sound_from_the_cache()
    {
        using var host = new RhythmGameHost();
        string dir = SongsFolder(host);
        File.WriteAllBytes(Path.Combine(dir, "song.mid"), SmallSong());

        // The folder is told to render by itself, so waiting for its work covers the sound as well
        // as the reading.
        var first = new MySongsFolder(dir) { RenderInBackground = true };
        MySong song = first.Songs()[0];
        first.WaitForWork();
        Assert.True(song.IsRendered);
        Assert.Equal(1f, song.Progress);
        SongAudio made = song.TakeAudio()!;

        var second = new MySongsFolder(dir) { RenderInBackground = true };
        MySong again = second.Songs()[0];
        second.WaitForWork();
        SongAudio read = again.TakeAudio()!;

        // Still one message after two starts: the second folder took its sound from the cache.
        Assert.Equal(1, host.Host.Log.Entries.Count(e => e.Message == "My song \"song.mid\": its sound was rendered and kept in the cache."));
        Assert.Equal(made.Frames, read.Frames);
        // Compared to three decimals, because the cached sound does not have to match the rendered
        // floats exactly.
        Assert.Equal(made.Bass[48000], read.Bass[48000], 3);

        // A damaged cache file is never played: the sound is made again.
        string file = Directory.GetFiles(SongAudioCache.Folder!)[0];
        // Flipping four bits in one byte near the end leaves the file's length and its beginning
        // as they were, so a check of those alone would not notice the damage.
        byte[] bytes = File.ReadAllBytes(file);
        bytes[^100] ^= 0x55;
        File.WriteAllBytes(file, bytes);
        var third = new MySongsFolder(dir);
        MySong damaged = third.Songs()[0];
        third.WaitForWork();
        Assert.Equal(made.Frames, damaged.TakeAudio()!.Frames);
        // The second message proves that the sound was rendered anew; equal frame counts alone
        // could also come from the damaged file.
        Assert.Equal(2, host.Host.Log.Entries.Count(e => e.Message == "My song \"song.mid\": its sound was rendered and kept in the cache."));
    }

    [Fact]
    public void The_bass_sounds_at_the_charts_pitches_and_the_band_is_heard_beside_it()
    {
        using var host = new RhythmGameHost();
        var song = new SongMidi();
        song.NewTrack("Two notes").Tempo(0, 500_000);
        // The two notes are 19 semitones apart and do not overlap, so each can be measured by
        // itself.
        song.NewTrack("Bass").Program(0, 34).Note(0, 33, 0.5, 2.0).Note(0, 52, 2.5, 4.0);
        song.NewTrack("Organ").Program(1, 16).Note(1, 72, 0.5, 4.0, 90);
        SongImport import = SongImport.Read("two.mid", song.Build(), null, out string? problem)!;
        Assert.Null(problem);

        SongAudio audio = new SongRenderer().Render(import);

        // The pitch meter takes doubles, while the render holds floats.
        double[] bass = audio.Bass.Select(v => (double)v).ToArray();
        // The song starts at once, so a bar of silence (2 s at 120 bpm) comes before it.
        Assert.Equal(2.0, import.LeadIn, 9);
        // With the lead-in of 2 s the first note sounds from 2.5 to 4 s and the second from 4.5 to
        // 6 s. Measuring at 2.8 and 4.8 s starts 0.3 s into each, past the attack.
        Assert.InRange(Cents(PitchMeter.Measure(bass, NoteNames.Frequency(33), audio.Rate, 2.8), 33), -10, 10);
        Assert.InRange(Cents(PitchMeter.Measure(bass, NoteNames.Frequency(52), audio.Rate, 4.8), 52), -10, 10);
        Assert.Equal([33, 52], import.Charts!.Notes(GameModel.DifficultyLevels.Hard).Select(n => n.Midi));
        // Counted as two values a frame at 48,000 frames a second, this is the stretch from 3 to 4
        // s, inside the organ note that sounds from 2.5 to 6 s. The root mean square gives its
        // level.
        double bandRms = Math.Sqrt(audio.Backing.Skip(2 * 48000 * 3).Take(2 * 48000).Average(v => (double)v * v));
        Assert.True(bandRms > 0.02, "the band's level is " + bandRms);
    }

    [Fact]
    public void At_half_speed_a_song_is_rendered_twice_as_long_at_its_pitches_and_a_second_start_reads_the_cache()
    {
        using var host = new RhythmGameHost();
        string dir = SongsFolder(host);
        var midi = new SongMidi();
        midi.NewTrack("Held").Tempo(0, 500_000);
        midi.NewTrack("Bass").Program(0, 34).Note(0, 33, 0.5, 2.0);
        midi.NewTrack("Organ").Program(1, 16).Note(1, 72, 0.5, 2.0, 90);
        File.WriteAllBytes(Path.Combine(dir, "held.mid"), midi.Build());
        // The tests tell a render from a cache read by counting this message, so its wording has
        // to match the log exactly.
        const string rendered = "My song \"held.mid\": its sound at 50 % was rendered and kept in the cache.";

        var first = new MySongsFolder(dir);
        MySong song = first.Songs()[0];
        first.WaitForWork();
        SongAudio full = song.TakeAudio()!;
        // The half-speed sound is asked for by its own call, apart from the full-speed one, and is
        // cached separately.
        SongAudio half = song.TakeAudioAtSpeed(50)!;

        // Two frames either way allow for rounding when the length is doubled.
        Assert.InRange(half.Frames, 2 * full.Frames - 2, 2 * full.Frames + 2);
        // The note sounds from 2.5 s to 4 s at full speed (after the bar of lead-in), from 5 s to 8 s at half.
        double[] bass = half.Bass.Select(v => (double)v).ToArray();
        // 7.2 s lies within the slowed note. A plain slower playback would drop the pitch an
        // octave, about -1200 cents, far outside the ten allowed.
        Assert.InRange(Cents(PitchMeter.Measure(bass, NoteNames.Frequency(33), half.Rate, 7.2), 33), -10, 10);
        Assert.Equal(1, host.Host.Log.Entries.Count(e => e.Message == rendered));

        var second = new MySongsFolder(dir);
        MySong again = second.Songs()[0];
        second.WaitForWork();
        // The game asks for its clips at the speed as for any song's.
        Velmora.Platform.AudioClip clip = PracticeSpeed.AtSpeed(again, again.LoadBass(), bass: true, 50)!;
        Assert.Equal(half.Frames, clip.samples);
        // The sample at 6 s falls within the bass note, so the comparison is made where there is
        // sound, not in the silent lead-in.
        Assert.Equal(half.Bass[half.Rate * 6], clip.data[half.Rate * 6], 3);
        Assert.Equal(1, host.Host.Log.Entries.Count(e => e.Message == rendered));
    }

    /// <summary>
    /// The distance from the wanted key in hundredths of a semitone, negative when flat: a tone at
    /// twice the key's frequency gives 1200, one semitone above gives 100.
    /// </summary>
    static double Cents(double hz, int midi) => 1200 * Math.Log2(hz / NoteNames.Frequency(midi));

    [Fact]
    public void A_part_the_player_gives_the_bass_is_kept_for_that_song()
    {
        using var host = new RhythmGameHost();
        string dir = SongsFolder(host);
        File.WriteAllBytes(Path.Combine(dir, "song.mid"), SmallSong());
        var folder = new MySongsFolder(dir);
        MySong song = folder.Songs()[0];
        folder.WaitForWork();
        // The drum track is not offered, and the channels, counted from zero in SmallSong, are
        // shown counted from one.
        Assert.Equal(["Bass (channel 2)", "Keys (channel 1)"], song.Parts.Select(p => p.Title));

        song.ChoosePart(song.Parts[1]);
        Assert.Equal("Keys (channel 1)", song.BassPart);
        // The choice is written out before the second folder is made, as it would be before a
        // later start.
        Velmora.Platform.KeyValueStore.Save();

        var later = new MySongsFolder(dir);
        MySong again = later.Songs()[0];
        later.WaitForWork();
        Assert.Equal("Keys (channel 1)", again.BassPart);
        // Three notes are the Keys chord; the bass line has eight. So the chart was made from the
        // chosen part, not just the label changed.
        Assert.Equal(3, again.ChartNotes(GameModel.DifficultyLevels.Hard));
    }
}
