/*
 * Exercises the on-disk clip cache through a private temporary folder: reuse, recovery from
 * damaged files, reading a clip's shape, a folder that cannot be made, and removal of old
 * versions. The constructor points the static CacheDirectory at that folder and Dispose resets it.
 * Make stands in for the renderer and counts its calls, so renders shows whether a clip came from
 * disk or was made again.
 */
using Velmora.Content;

namespace Velmora.Tests.Content;

// The cache folder is shared engine state: never alongside tests that boot the engine.
[Collection("Engine")]
public sealed class ClipCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with its own folder
    /// name and a render count of zero.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-cache-test-" + Guid.NewGuid().ToString("N"));
    int renders;

    public ClipCacheTests() => GeneratedContent.CacheDirectory = folder;

    public void Dispose()
    {
        // The setting is static and outlives this instance, so it must be cleared or later tests
        // would keep using the deleted folder.
        GeneratedContent.CacheDirectory = null;
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    GeneratedClip Make()
    {
        renders++;
        return new GeneratedClip("X", new[] { 0.1f, -0.25f, 0.5f, 0f }, 2, GeneratedContent.SAMPLE_RATE);
    }

    [Fact]
    public void A_second_start_reads_the_clip_from_disk()
    {
        GeneratedClip first = ClipCache.LoadOrMake("Audio/Test/X", Make);
        GeneratedClip second = ClipCache.LoadOrMake("Audio/Test/X", Make);

        Assert.Equal(1, renders);
        Assert.Equal(first.Samples, second.Samples);
        Assert.Equal(("X", 2, 48000), (second.Name, second.Channels, second.SampleRate));
    }

    [Theory]
    [InlineData(10)]   // cut inside the header
    [InlineData(30)]   // cut inside the samples
    [InlineData(-1)]   // one sample byte changed
    public void A_damaged_cache_file_is_rendered_again(int cutAt)
    {
        ClipCache.LoadOrMake("Audio/Test/X", Make);
        string file = ClipCache.FileFor("Audio/Test/X")!;
        byte[] bytes = File.ReadAllBytes(file);
        if (cutAt < 0)
            bytes[^2] ^= 0x40;
        else
            Array.Resize(ref bytes, cutAt);
        File.WriteAllBytes(file, bytes);

        GeneratedClip again = ClipCache.LoadOrMake("Audio/Test/X", Make);

        // One render filled the cache and the second replaced the damaged file's clip.
        Assert.Equal(2, renders);
        Assert.Equal(new[] { 0.1f, -0.25f, 0.5f, 0f }, again.Samples);
    }

    [Theory]
    [InlineData(0, true)]    // the whole file
    [InlineData(10, false)]  // cut inside the header
    [InlineData(30, false)]  // cut inside the samples: the header and the size disagree
    public void The_shape_of_a_cached_clip_is_read_from_its_header_alone(int cutAt, bool known)
    {
        ClipCache.LoadOrMake("Audio/Test/X", Make);
        string file = ClipCache.FileFor("Audio/Test/X")!;
        if (cutAt > 0)
        {
            byte[] bytes = File.ReadAllBytes(file);
            Array.Resize(ref bytes, cutAt);
            File.WriteAllBytes(file, bytes);
        }

        Assert.Equal(known, ClipCache.TryReadShape("Audio/Test/X", out ClipShape shape));
        // Four interleaved samples in two channels make 2 frames, the last value of the shape. A
        // failed read must give the default shape, not a half-filled one.
        Assert.Equal(known ? new ClipShape(2, 48000, 2) : default, shape);
        Assert.False(ClipCache.TryReadShape("Audio/Test/Missing", out _));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_only_costs_a_render()
    {
        // A file occupying the folder's path makes creating the directory fail, so both calls
        // below have to render.
        File.WriteAllText(folder, "not a folder");
        try
        {
            Assert.Equal(4, ClipCache.LoadOrMake("Audio/Test/X", Make).Samples.Length);
            Assert.Equal(4, ClipCache.LoadOrMake("Audio/Test/X", Make).Samples.Length);
            Assert.Equal(2, renders);
        }
        finally
        {
            // Dispose removes only a directory, so this file has to be deleted here.
            File.Delete(folder);
        }
    }

    [Fact]
    public void Writing_removes_the_clips_of_earlier_generators_and_nothing_else()
    {
        string old = Path.Combine(folder, "v0-0123456789ab");
        // This name also starts with "v" but belongs to the player, so matching on the first
        // letter alone would delete it.
        string other = Path.Combine(folder, "v-player-notes");
        Directory.CreateDirectory(old);
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(old, "E1.vclip"), "old");
        File.WriteAllText(Path.Combine(other, "keep.txt"), "mine");

        ClipCache.LoadOrMake("Audio/Test/X", Make);

        Assert.False(Directory.Exists(old));
        Assert.True(File.Exists(Path.Combine(other, "keep.txt")));
        Assert.True(File.Exists(ClipCache.FileFor("Audio/Test/X")));
        // The current folder name must pass the same test, or a later version could not recognise
        // it as one to remove.
        Assert.True(ClipCache.IsVersionFolder(ClipCache.VersionFolder));
    }
}
