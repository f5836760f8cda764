using Velmora.Platform;

namespace Velmora.Tests.Platform;

/// <summary>Long clips at a low rate are small files but large once decoded: the overrides share one budget.</summary>
[Collection("Engine")]
public sealed class OverrideBudgetTests
{
    [Fact]
    public void Override_clips_past_their_decoded_budget_are_refused_with_a_line_and_the_built_in_ones_play()
    {
        // A second of 8 kHz mono is 16 KB on disk and 188 KB at the mixer's 48 kHz: two fit in 400 KB, not three.
        Runtime.OverrideDecodedBudget = 400 * 1024;
        try
        {
            using var host = new TestHost();
            string folder = Path.Combine(host.Options.OverrideFolder!, "Audio", "Jingle");
            Directory.CreateDirectory(folder);
            byte[] second = WavReader.Write16(new float[8000], 1, 8000);
            for (int i = 1; i <= 3; i++) File.WriteAllBytes(Path.Combine(folder, "Jingle_" + i + ".wav"), second);

            AudioClip[] clips = [.. Enumerable.Range(1, 3).Select(i => Resources.Load<AudioClip>("Audio/Jingle/Jingle_" + i)!)];
            // Loaded again (another scene), a clip already counted is not counted twice.
            Resources.UnloadUnusedAssets();
            Assert.NotNull(Resources.Load<AudioClip>("Audio/Jingle/Jingle_1"));

            Assert.Equal([8000 * 6, 8000 * 6], clips[..2].Select(c => c.samples).ToArray());
            Assert.NotEqual(8000 * 6, clips[2].samples);
            LogEntry said = Assert.Single(host.Log.Entries, e => e.Level >= LogLevel.Warning);
            Assert.StartsWith("Audio clip \"" + Path.Combine(folder, "Jingle_3.wav") + "\" not used: the overrides' clips would take more than 0.4 MB decoded (0.4 MB in use, this one 0.2 MB)", said.Message);
        }
        finally { Runtime.OverrideDecodedBudget = FolderResourceProvider.OVERRIDE_DECODED_BUDGET_BYTES; }
    }
}
