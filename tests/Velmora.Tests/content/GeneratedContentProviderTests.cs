/*
 * Tests generated clips as the game sees them, through Resources and the audio manager in a booted
 * host. They are found by path and folder, give way to a file in the override folder, and have
 * their samples read only when a note is played. The last test follows one key press from the
 * scene through the provider's read counter to the captured mix.
 */
using Velmora.Audio;
using Velmora.Content;
using Velmora.Platform;
using Velmora.Tests.Modes.Solo;

namespace Velmora.Tests.Content;

[Collection("Engine")]
public sealed class GeneratedContentProviderTests
{
    [Fact]
    public void Generated_note_clips_load_through_the_resources_by_path_and_folder()
    {
        using var host = new TestHost();
        AudioClip? e1 = Resources.Load<AudioClip>("Audio/Light/E1");
        Assert.NotNull(e1);
        Assert.Equal("E1", e1!.name);
        Assert.True(e1.length >= 3f);

        AudioClip[] fuzz = Resources.LoadAll<AudioClip>("Audio/Fuzz");
        Assert.Contains(fuzz, c => c.name == "G4");
    }

    [Fact]
    public void A_file_in_the_override_folder_replaces_the_generated_clip()
    {
        using var host = new TestHost();
        string dir = Path.Combine(host.Options.OverrideFolder!, "Audio", "Light");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "E1.wav"), TinyWav(0.25f, 480));
        Resources.UnloadUnusedAssets();

        AudioClip? clip = Resources.Load<AudioClip>("Audio/Light/E1");
        Assert.NotNull(clip);
        // 480 frames are 10 ms at 48000 Hz, while the generated note lasts at least 3 s, so the
        // count alone tells which clip was loaded.
        Assert.Equal(480, clip!.samples);
    }

    [Fact]
    public void The_solo_scene_holds_its_notes_unread_until_a_string_is_played()
    {
        using var scene = new SoloScene();
        GeneratedContentProvider provider = Resources.Providers.OfType<GeneratedContentProvider>().Single();
        List<Sound> notes = AudioManager.Instance.GetAudioSoundsGroup(AudioSoundsGroupNames.FretSoundsGroup)!.audioSourceList;
        Assert.True(notes.Count > 30);
        Assert.All(notes, n => Assert.Equal(AudioDataLoadState.Unloaded, n.audioClip.loadState));
        // The length must be known while the samples are still unread.
        Assert.All(notes, n => Assert.True(n.audioClip.length > 1f, n.audioClip.name));
        // The silent backing loop is read on a worker and started once read.
        Assert.True(Velmora.Tests.Instrument.GuitarAudioManagerTests.StepUntilBackingPlays(scene.Host));
        Assert.All(notes, n => Assert.Equal(AudioDataLoadState.Unloaded, n.audioClip.loadState));
        // The count is taken after the backing loop has started, so that its own read is not
        // charged to the note.
        long readsBefore = provider.SampleReads;
        // Dropping the audio captured so far means that the level check below hears only what
        // follows the press.
        scene.Host.Audio.ClearCapture();

        scene.Host.Press(scene.At(3, 0));
        scene.Host.Release();
        scene.Host.StepSeconds(0.2f);

        Assert.Equal(readsBefore + 1, provider.SampleReads);
        Assert.Equal("E1", Assert.Single(notes, n => n.audioClip.loadState != AudioDataLoadState.Unloaded).audioClip.name);
        float[] mix = scene.Host.Audio.CapturedChannel(0);
        Assert.True(AudioAnalysis.Rms(mix, 0, mix.Length) > 0.01, "silent mix");
    }

    static byte[] TinyWav(float level, int frames)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The u8 literals write bare bytes, where a string would get a length prefix. The RIFF
        // size leaves out its own first 8 bytes: 480 frames give 36 + 960 = 996 in a file of 1004
        // bytes.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        // The casts choose 16-bit fields; 96000 is the byte rate, 48000 frames of 2 bytes.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(48000); w.Write(96000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(level * 32767));
        w.Flush();
        return ms.ToArray();
    }
}
