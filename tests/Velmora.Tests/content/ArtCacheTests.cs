/*
 * Tests ArtCache.LoadOrDraw through a drawing callback that counts its calls, so a count that
 * stays put means the picture came from disk. Each test points GeneratedContent.CacheDirectory at
 * its own temporary folder, and Dispose resets it and deletes the folder. The cases cover a hit, a
 * different key or size, damaged files, the removal of old folders and running with no cache
 * folder.
 */
using Velmora.Content;
using Velmora.Platform;

namespace Velmora.Tests.Content;

// The cache folder is shared engine state: never alongside tests that boot the engine.
[Collection("Engine")]
public sealed class ArtCacheTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-art-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// xUnit makes a new instance per test case, so the count starts at 0 each time.
    /// </summary>
    int draws;

    public ArtCacheTests() => GeneratedContent.CacheDirectory = folder;

    public void Dispose()
    {
        // The setting is static and would otherwise outlive the test and point at a deleted
        // folder.
        GeneratedContent.CacheDirectory = null;
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    void Draw(Texture2D t)
    {
        draws++;
        // Colour varies with x and y and alpha with x, so swapped axes or lost alpha would show
        // when pixels are compared.
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
                t.SetPixel(x, y, new Color(x / 8f, y / 4f, 0.5f, 1f - x / 16f));
    }

    Texture2D Load(string key, int width = 8, int height = 4)
    {
        var t = new Texture2D(width, height, "Test");
        ArtCache.LoadOrDraw(t, key, Draw);
        return t;
    }

    [Fact]
    public void A_second_start_reads_the_picture_from_disk()
    {
        Texture2D first = Load("k");
        Texture2D second = Load("k");

        Assert.Equal(1, draws);
        Assert.Equal(first.pixels, second.pixels);
    }

    [Theory]
    [InlineData("other key", 8, 4)]
    [InlineData("k", 8, 8)]
    public void Another_key_or_size_is_drawn_anew(string key, int width, int height)
    {
        Load("k");
        Texture2D other = Load(key, width, height);

        Assert.Equal(2, draws);
        // Four bytes per pixel: 8 x 8 gives 256, so a cached 8 x 4 picture of 128 bytes cannot
        // pass for it.
        Assert.Equal(width * height * 4, other.pixels.Length);
    }

    [Theory]
    [InlineData(10)]   // cut inside the header
    [InlineData(40)]   // cut inside the pixels
    [InlineData(-1)]   // one pixel byte changed
    public void A_damaged_cache_file_is_drawn_again_and_said_so(int cutAt)
    {
        Texture2D drawn = Load("k");
        // FileFor is not null here because the constructor set a cache folder.
        string file = ArtCache.FileFor(drawn, "k")!;
        byte[] bytes = File.ReadAllBytes(file);
        if (cutAt < 0)
            bytes[^3] ^= 0x40;
        else
            Array.Resize(ref bytes, cutAt);
        File.WriteAllBytes(file, bytes);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            Texture2D again = Load("k");

            Assert.Equal(2, draws);
            Assert.Equal(drawn.pixels, again.pixels);
            Assert.True(log.Contains(LogLevel.Warning, "Damaged cache file drawn again: " + file));
            // The redraw must also have replaced the bad file: this third load gives the right
            // pixels with the count still at 2.
            Assert.Equal(drawn.pixels, Load("k").pixels);
            Assert.Equal(2, draws);
        }
        finally
        {
            // Sinks are registered globally, so this one must go even when an assert throws.
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Writing_removes_the_pictures_of_earlier_builds()
    {
        string old = Path.Combine(folder, "art", "0123456789ab-0123456789ab");
        Directory.CreateDirectory(old);
        File.WriteAllText(Path.Combine(old, "Test-0.vart"), "old");

        // Nothing is cached for this key yet, so the load draws and writes, and the write is what
        // clears the sibling folder.
        Texture2D t = Load("k");

        Assert.False(Directory.Exists(old));
        Assert.True(File.Exists(ArtCache.FileFor(t, "k")));
    }

    [Fact]
    public void Without_a_cache_folder_every_picture_is_drawn()
    {
        GeneratedContent.CacheDirectory = null;
        Load("k");
        Load("k");

        Assert.Equal(2, draws);
    }
}
