/*
 * Covers how SongPartModel splits a MIDI file into parts and picks the one the bass plays. The
 * songs are built with SongMidi, turned into bytes and read by StandardMidiFile.ReadImport, so the
 * model sees them as it would an imported file. The tests cover the order of preference, drums,
 * channel and program handling, ids, and the sustain pedal.
 */
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Import;

namespace Velmora.Tests.RhythmGame.Import;

public sealed class SongPartModelTests
{
    /// <summary>
    /// A song from "name/channel/program/lowest key" parts (each plays its key and the fifth above, for a
    /// number of notes), and the title of the part the bass should play.
    /// </summary>
    [Theory]
    [InlineData("Piano/1/0/36;Fingered/2/33/45;Strings/3/48/30", "Fingered (channel 2)")]
    [InlineData("Piano/1/0/36;Synth bass/4/38/50;Low strings/3/48/30", "Synth bass (channel 4)")]
    [InlineData("Piano/1/0/36;Bass guitar/2/0/45;Cello/3/42/30", "Bass guitar (channel 2)")]
    [InlineData("Piano/1/0/36;BAJO/2/25/45", "BAJO (channel 2)")]
    [InlineData("Bassoon/1/70/34;Piano/2/0/40", "Bassoon (channel 1)")]
    [InlineData("Bassoon/1/70/44;Piano/2/0/40", "Piano (channel 2)")]
    [InlineData("Kit/10/0/35;Piano/1/0/48;Guitar/2/25/40", "Guitar (channel 2)")]
    [InlineData("/1/0/48;/2/33/52", "Bass (channel 2)")]
    public void The_bass_is_a_bass_program_else_a_bass_name_else_the_lowest_part_but_drums(string parts, string expected)
    {
        // The rows set one rule against another: Fingered at key 45 beats Strings at 30 by its
        // program, and Bass guitar beats the lower Cello by its name. Bassoon wins at 34 but loses
        // to Piano's 40 when raised to 44, so "bass" inside a longer word does not count as a
        // name.
        SongPartModel model = Model(parts);
        Assert.Equal(expected, model.ChooseBass()?.Title);
    }

    [Fact]
    public void A_song_of_drums_alone_has_no_part_for_the_bass()
    {
        SongPartModel model = Model("Kit/10/0/35");
        // With no playable part the choice is null, not an exception, so callers have to allow for
        // it.
        Assert.Null(model.ChooseBass());
        Assert.Empty(model.Playable());
    }

    [Fact]
    public void Parts_are_split_by_channel_within_a_track_and_found_again_by_their_id()
    {
        var song = new SongMidi();
        // One track on two channels (as a format 0 file would be), the program set in another track.
        song.NewTrack("Setup").Program(0, 0).Program(1, 34).Control(0, 1, 10, 127).Control(0, 1, 7, 64);
        // Both channels share one track here, so the split must go by channel, while program, pan
        // and volume come from the Setup track and must reach across tracks.
        song.NewTrack("All").Note(0, 60, 0.5, 1.0).Note(1, 40, 0.5, 1.0).Note(1, 43, 1.0, 1.5);
        StandardMidiFile file = StandardMidiFile.ReadImport(song.Build(), out _)!;

        SongPartModel model = SongPartModel.FromFile(file, new List<string>());

        Assert.Equal(["All (channel 1)", "All (channel 2)"], model.Parts.Select(p => p.Title));
        SongPart bass = model.ChooseBass()!;
        // The id is the track and the channel, both counted from one: the second track, channel 2.
        // An id that matches no part gives null.
        Assert.Equal("2:2", bass.Id);
        Assert.Same(bass, model.Find("2:2"));
        Assert.Null(model.Find("9:9"));
        Assert.Equal(34, bass.Program);
        // Controller 10 at 127 is hard right, which becomes a pan of 1; controller 7 at 64 becomes
        // 64/127, about 0.504.
        Assert.Equal(1f, bass.Notes[0].Pan, 2);
        Assert.Equal(64 / 127f, bass.Notes[0].Volume, 3);
        Assert.Equal(1.5, model.LengthSeconds, 6);
    }

    [Fact]
    public void A_key_let_go_under_the_sustain_pedal_sounds_until_the_pedal_comes_up()
    {
        var song = new SongMidi();
        // The pedal goes down at 0.9 s, before the key is let go at 1.0 s, and comes up at 3.0 s.
        // The second note comes after that and must end with its own key at 4.0 s.
        song.NewTrack("Piano").Program(0, 0)
            .Control(0.9, 0, 64, 127).Note(0, 60, 0.5, 1.0).Control(3.0, 0, 64, 0)
            .Note(0, 64, 3.5, 4.0);
        StandardMidiFile file = StandardMidiFile.ReadImport(song.Build(), out _)!;

        List<SongNote> notes = SongPartModel.FromFile(file, new List<string>()).Parts[0].Notes;

        Assert.Equal(3.0, notes[0].End, 6);
        Assert.Equal(4.0, notes[1].End, 6);
    }

    /// <summary>
    /// Builds a song from the short notation above. "Fingered/2/33/45" becomes a track on channel
    /// index 1 with program 33 that alternates between keys 45 and 52, eight notes half a second
    /// apart. An empty name is kept as an empty track name, and a malformed number throws.
    /// </summary>
    static SongPartModel Model(string parts)
    {
        var song = new SongMidi();
        foreach (string part in parts.Split(';'))
        {
            string[] f = part.Split('/');
            int channel = int.Parse(f[1]) - 1, program = int.Parse(f[2]), key = int.Parse(f[3]);
            SongMidi.Track t = song.NewTrack(f[0]).Program(channel, program);
            for (int i = 0; i < 8; i++) t.Note(channel, key + (i % 2) * 7, i * 0.5, i * 0.5 + 0.4);
        }
        StandardMidiFile file = StandardMidiFile.ReadImport(song.Build(), out string? fault)!;
        // A mistake in the test's own song shows up here and not as a wrong choice of part.
        Assert.Null(fault);
        return SongPartModel.FromFile(file, new List<string>());
    }
}
