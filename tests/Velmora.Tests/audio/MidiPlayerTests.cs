/*
 * Tests how MidiPlayer loads a file, reports failures and converts sample counts to seconds. Files
 * are built in memory or given as raw bytes, served through TestResourceProvider, and read back by
 * path with LoadMidi. A good file must fill Sequence and return its first track; a bad one must
 * return null and leave a log entry. The start-up test installs no file and steps the host before
 * it looks at the player.
 */
using NAudio.Midi;
using Velmora.Audio;
using Velmora.Platform;

namespace Velmora.Tests.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because each one here sets
/// up a host.
/// </summary>
[Collection("Engine")]
public class MidiPlayerTests
{
    static byte[] TwoTrackFile()
    {
        // Format 1 keeps tracks separate, and 480 ticks make a quarter note. At the 500000
        // microseconds per quarter set below, the tempo is 120 BPM.
        var events = new MidiEventCollection(1, 480);
        events.AddTrack();
        events[0].Add(new TempoEvent(500000, 0));
        events[0].Add(new TextEvent("Song", MetaEventType.SequenceTrackName, 0));
        events[0].Add(new MetaEvent(MetaEventType.EndTrack, 0, 0));
        events.AddTrack();
        // The note lies in the second track only, so a loader that merged tracks or returned the
        // wrong one would be caught. It lasts 240 ticks, an eighth note.
        events[1].Add(new NoteOnEvent(0, 1, 40, 100, 240));
        events[1].Add(new NoteEvent(240, 1, MidiCommandCode.NoteOff, 40, 0));
        events[1].Add(new MetaEvent(MetaEventType.EndTrack, 0, 480));
        events.PrepareForExport();
        using var stream = new MemoryStream();
        MidiFile.Export(stream, events);
        // ToArray works even on a closed MemoryStream, so it does not matter whether Export closes
        // it.
        return stream.ToArray();
    }

    static MidiPlayer Make() => new GameObject("Midi").AddComponent<MidiPlayer>();

    [Fact]
    public void A_file_gives_the_events_of_its_first_track_and_keeps_its_tracks_apart()
    {
        using var host = new TestHost();
        TestResourceProvider.Install().AddFile("Audio/Test.mid", TwoTrackFile());
        MidiPlayer player = Make();

        IList<MidiEvent>? events = player.LoadMidi("Audio/Test.mid", "Test");

        Assert.NotNull(events);
        Assert.Contains(events, e => e is TempoEvent);
        Assert.DoesNotContain(events, e => e is NoteOnEvent);
        Assert.Equal(2, player.Sequence!.Tracks);
        Assert.Equal("Test", player.SongName);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x4D, 0x54, 0x68, 0x64, 0, 0, 0, 6, 0, 1, 0, 2, 1, 0xE0 })]
    [InlineData(new byte[] { 0x4D, 0x54, 0x68, 0x64, 0, 0, 0, 6, 0, 1, 0, 1, 1, 0xE0, 0x4D, 0x54, 0x72, 0x6B, 0x7F, 0xFF, 0xFF, 0xFF, 0 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void A_broken_file_is_logged_and_gives_nothing(byte[] bytes)
    {
        using var host = new TestHost();
        TestResourceProvider.Install().AddFile("Audio/Bad.mid", bytes);
        MidiPlayer player = Make();

        // LoadMidi must not let a parse error escape: an exception here would fail the test before
        // the asserts.
        IList<MidiEvent>? events = player.LoadMidi("Audio/Bad.mid", "Bad");

        Assert.Null(events);
        Assert.Null(player.Sequence);
        Assert.True(host.Log.ContainsPart("Audio/Bad.mid"));
    }

    [Fact]
    public void Without_its_file_the_player_starts_quietly_with_a_warning()
    {
        using var host = new TestHost();
        var go = new GameObject("Midi");
        // The source goes on first, so it is already there whenever the player looks for it.
        AudioSource source = go.AddComponent<AudioSource>();
        MidiPlayer player = go.AddComponent<MidiPlayer>();
        host.Step();

        Assert.Same(source, player.Source);
        Assert.Null(player.Sequence);
        Assert.True(host.Log.Contains(LogLevel.Warning, "MIDI file not found: " + MidiPlayer.DEFAULT_MIDI_FILE));
    }

    [Fact]
    public void Sample_counts_become_seconds_at_the_output_rate()
    {
        using var host = new TestHost();
        MidiPlayer player = Make();

        Assert.Equal(1f, player.GetTimeFromDeltaTime(AudioSettings.outputSampleRate), 6);
        // Half a second's worth of samples; the halving loses nothing at an even rate, such as
        // 48000 / 2 = 24000.
        Assert.Equal(0.5f, player.GetTimeFromDeltaTime(AudioSettings.outputSampleRate / 2), 6);
    }
}
