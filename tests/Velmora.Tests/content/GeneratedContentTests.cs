/*
 * Pins down the lookup rules of GeneratedContent: paths match exactly, unknown ones give nothing,
 * and a clip is made once and then shared, even between a prefetch and direct requests or between
 * threads. The last test goes to the bass model itself to check that rendering is deterministic.
 */
using Velmora.Content;

namespace Velmora.Tests.Content;

[Collection("Content")]
public class GeneratedContentTests
{
    [Theory]
    [InlineData("Audio/Nothing/E1")]
    [InlineData("Audio/Light/E0")]
    [InlineData("Audio/Light/e1")]
    [InlineData("Audio/Light/E1.wav")]
    [InlineData("../Audio/Light/E1")]
    [InlineData("")]
    public void Unknown_paths_give_nothing(string path)
    {
        // Case, extension and parent segments all count: "e1", "E1.wav" and "../" must miss in
        // both lookups and leave null behind.
        Assert.False(GeneratedContent.TryGetClip(path, out GeneratedClip? clip));
        Assert.Null(clip);
        Assert.False(GeneratedContent.TryGetBinary(path, out byte[]? data));
        Assert.Null(data);
    }

    [Fact]
    public void Unknown_folders_list_nothing_and_trailing_slashes_are_allowed()
    {
        Assert.Empty(GeneratedContent.ListClips("Audio/Nothing"));
        Assert.Equal(GeneratedContent.ListClips("Audio/Light"), GeneratedContent.ListClips("Audio/Light/"));
        Assert.All(GeneratedContent.ListClips("Audio/Light"), p => Assert.Contains(p, GeneratedContent.AllClipPaths));
    }

    [Fact]
    public async Task A_prefetched_folder_hands_out_the_clips_it_made_and_an_unknown_one_is_ignored()
    {
        Task prefetch = GeneratedContent.PrefetchFolders("Audio/Slide", "Audio/Nothing");
        // Asked while the prefetch may still run: the same clip either way, made once.
        Assert.True(GeneratedContent.TryGetClip("Audio/Slide/SlideFast1", out GeneratedClip? early));
        // The timeout turns a prefetch that never finishes into a failure instead of a hung run.
        await prefetch.WaitAsync(TimeSpan.FromSeconds(60));

        foreach (string path in GeneratedContent.ListClips("Audio/Slide"))
        {
            Assert.True(GeneratedContent.TryGetClip(path, out GeneratedClip? clip));
            Assert.NotNull(clip);
        }
        GeneratedContent.TryGetClip("Audio/Slide/SlideFast1", out GeneratedClip? late);
        Assert.Same(early, late);
    }

    [Fact]
    public void Concurrent_requests_get_the_same_clip()
    {
        var seen = new GeneratedClip?[16];
        // Each iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, seen.Length, i => GeneratedContent.TryGetClip("Audio/Fuzz/A1", out seen[i]));

        Assert.All(seen, c => Assert.Same(seen[0], c));
        // Sixteen nulls would also pass as the same object; reading the name rules that out.
        Assert.Equal("A1", seen[0]!.Name);
    }

    [Fact]
    public void Renders_are_repeatable()
    {
        // Calling the model directly bypasses the shared clips, so two renders really are
        // compared, sample by sample.
        float[] a = BassModel.RenderNote(40, BassTone.Light);
        float[] b = BassModel.RenderNote(40, BassTone.Light);

        Assert.Equal(a, b);
    }
}
