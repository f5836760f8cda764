/*
 * Checks that ClipCache renders a clip once, serves it from disk afterwards, and recovers when the
 * disk holds something wrong. The tests pass Make to LoadOrMake as the renderer and read the
 * renders counter to tell a cache hit from a new render. Several of them damage or block the path
 * given by FileFor before loading again. The constructor points the static
 * GeneratedContent.CacheDirectory at a folder of the test's own, and Dispose clears it. LogCapture
 * collects the warnings that recovery has to log.
 */
using Velmora.Content;

namespace Velmora.Tests.Content;

// The cache folder is shared engine state: never alongside tests that boot the engine.
[Collection("Engine")]
public sealed class ClipCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case starts with its
    /// own absent folder and a render count of zero.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-cache-test-" + Guid.NewGuid().ToString("N"));
    int renders;

    public ClipCacheTests() => GeneratedContent.CacheDirectory = folder;

    public void Dispose()
    {
        // The setting is static and outlives this instance, so it is reset before the files go.
        GeneratedContent.CacheDirectory = null;
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        // One theory row puts a plain file at the folder's own path, and the cache moves it to a
        // sibling ending in .aside. The recursive delete above would miss both.
        if (File.Exists(folder)) File.Delete(folder);
        if (Directory.Exists(folder + ".aside")) Directory.Delete(folder + ".aside", recursive: true);
        if (File.Exists(folder + ".aside")) File.Delete(folder + ".aside");
    }

    /// <summary>The warnings logged while it lives.</summary>
    sealed class LogCapture : IDisposable
    {
        readonly Velmora.Platform.MemoryLogSink sink = new();
        /// <summary>
        /// The sink stays on the global log until Dispose, so a test creates the capture before the
        /// step that should warn.
        /// </summary>
        public LogCapture() => Velmora.Platform.Log.AddSink(sink);
        public string[] Warnings => sink.Entries.Where(e => e.Level == Velmora.Platform.LogLevel.Warning).Select(e => e.Message).ToArray();
        public void Dispose() => Velmora.Platform.Log.RemoveSink(sink);
    }

    /// <summary>
    /// Four interleaved samples in two channels make two frames.
    /// </summary>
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

        // One render for two loads means the second call never ran Make. The samples are compared
        // exactly, so the file must keep full floats: 0.1 would not survive rounding to 16 bits.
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
        // A negative cutAt keeps the length and flips a single bit, which only a check of the
        // contents can notice.
        if (cutAt < 0)
            bytes[^2] ^= 0x40;
        else
            Array.Resize(ref bytes, cutAt);
        File.WriteAllBytes(file, bytes);

        GeneratedClip again = ClipCache.LoadOrMake("Audio/Test/X", Make);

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
        // Four samples over two channels are two frames, hence the last 2. When the read fails,
        // the out value must be default.
        Assert.Equal(known ? new ClipShape(2, 48000, 2) : default, shape);
        Assert.False(ClipCache.TryReadShape("Audio/Test/Missing", out _));
    }

    [Theory]
    [InlineData("a file in the cache folder's place")]
    [InlineData("a file in the version folder's place")]
    [InlineData("a folder in the cache file's place")]
    public void What_stands_in_a_cache_file_s_way_is_moved_aside_once_and_the_cache_heals(string damage)
    {
        using var log = new LogCapture();
        string file = ClipCache.FileFor("Audio/Test/X")!;
        string blocked = damage switch
        {
            "a file in the cache folder's place" => folder,
            "a file in the version folder's place" => Path.Combine(folder, ClipCache.VersionFolder),
            _ => file,
        };
        // Creates the parents only, leaving the blocked path itself free for the obstacle.
        Directory.CreateDirectory(Path.GetDirectoryName(blocked)!);
        if (damage.StartsWith("a file", StringComparison.Ordinal)) File.WriteAllText(blocked, "in the way");
        else Directory.CreateDirectory(blocked);

        Assert.Equal(4, ClipCache.LoadOrMake("Audio/Test/X", Make).Samples.Length);
        Assert.Equal(4, ClipCache.LoadOrMake("Audio/Test/X", Make).Samples.Length);

        Assert.Equal(1, renders);
        Assert.True(File.Exists(file));
        Assert.True(File.Exists(blocked + ".aside") || Directory.Exists(blocked + ".aside"));
        // Exactly one warning for two loads: the second finds the cache already healed.
        Assert.Equal(["The cache held " + (damage.StartsWith("a file", StringComparison.Ordinal) ? "a file" : "a folder") + " where \"" + blocked
            + "\" belongs; it was moved aside as \"" + Path.GetFileName(blocked) + ".aside\"."], log.Warnings);
    }

    [Fact]
    public void A_header_that_says_another_shape_than_was_written_is_damaged_even_with_its_samples_intact()
    {
        using var log = new LogCapture();
        ClipCache.LoadOrMake("Audio/Test/X", Make);
        string file = ClipCache.FileFor("Audio/Test/X")!;
        byte[] bytes = File.ReadAllBytes(file);
        bytes[4] = 1; // two channels become one: the same samples, read as twice as long
        File.WriteAllBytes(file, bytes);

        GeneratedClip again = ClipCache.LoadOrMake("Audio/Test/X", Make);

        // A check over the samples alone would accept this file and return one channel; the second
        // render shows that the header is verified too.
        Assert.Equal(2, renders);
        Assert.Equal(2, again.Channels);
        Assert.Equal(["Damaged cache file rendered again: " + file], log.Warnings);
    }

    [Fact]
    public void Writing_removes_the_clips_of_earlier_generators_and_nothing_else()
    {
        // Both names begin with "v", but only the first has the form of a version folder, so
        // clean-up must match more than the prefix.
        string old = Path.Combine(folder, "v0-0123456789ab");
        string other = Path.Combine(folder, "v-player-notes");
        Directory.CreateDirectory(old);
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(old, "E1.vclip"), "old");
        File.WriteAllText(Path.Combine(other, "keep.txt"), "mine");

        ClipCache.LoadOrMake("Audio/Test/X", Make);

        Assert.False(Directory.Exists(old));
        Assert.True(File.Exists(Path.Combine(other, "keep.txt")));
        Assert.True(File.Exists(ClipCache.FileFor("Audio/Test/X")));
        // Ties the clean-up pattern to the current name: if the two drifted apart, today's folder
        // would not be recognised once it became an old one.
        Assert.True(ClipCache.IsVersionFolder(ClipCache.VersionFolder));
    }
}
