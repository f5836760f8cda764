using Velmora.Platform;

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
        Assert.Equal(480, clip!.samples);
    }

    static byte[] TinyWav(float level, int frames)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(48000); w.Write(96000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(level * 32767));
        w.Flush();
        return ms.ToArray();
    }
}
