using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Velmora.Platform;

namespace Velmora.Content;

/// <summary>
/// Disk cache of rendered clips under the cache folder, in a subfolder named after the generator's
/// version and build, so a changed generator never serves stale sound. Files are written to a
/// temporary name and renamed, and every read is checked, so a broken file only costs a re-render.
/// </summary>
internal static class ClipCache
{
    const uint MAGIC = 0x50434C56; // "VLCP"
    /// <summary>
    /// Layout, little-endian: magic at 0, channels at 4, rate at 8, sample count at 12, checksum at
    /// 16, then the samples as 32-bit floats. TryWrite and TryParseHeader must agree on it.
    /// </summary>
    const int HEADER_BYTES = 24;

    static int writeFailureLogged;
    /// <summary>
    /// The last cache root that was pruned; a different root is pruned anew.
    /// </summary>
    static string? prunedRoot;

    /// <summary>
    /// IsVersionFolder recognises this pattern of "v", version, dash and 12 lower-case hex digits.
    /// Change both together, or old folders will no longer be found for removal.
    /// </summary>
    static readonly string versionFolder =
        "v" + GeneratedContent.GENERATOR_VERSION + "-" + typeof(ClipCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];

    public static GeneratedClip LoadOrMake(string path, Func<GeneratedClip> make)
    {
        string? file = FileFor(path);
        if (file != null && TryRead(file, out GeneratedClip? cached))
            return cached!;
        // No lock is held here, so two threads that miss on the same path both render it. Their
        // temporary files differ by thread id, and the later rename wins.
        GeneratedClip clip = make();
        if (file != null)
            TryWrite(file, clip);
        return clip;
    }

    /// <summary>Every clip of a set: the cached ones read, the others rendered in parallel.</summary>
    public static GeneratedClip[] LoadOrMakeAll(string[] paths, Func<int, GeneratedClip> make)
    {
        var result = new GeneratedClip[paths.Length];
        // Each index writes only its own slot, so the array needs no lock, but the make function
        // must bear being called from several threads at once.
        Parallel.For(0, paths.Length, i =>
        {
            string? file = FileFor(paths[i]);
            if (file != null && TryRead(file, out GeneratedClip? cached))
            {
                result[i] = cached!;
                return;
            }
            result[i] = make(i);
            if (file != null)
                TryWrite(file, result[i]);
        });
        return result;
    }

    /// <summary>
    /// The shape in the header of the clip's cache file, its samples left unread; false when there is no file or its
    /// header does not fit its size (the full read then renders the clip again).
    /// </summary>
    public static bool TryReadShape(string path, out ClipShape shape)
    {
        shape = default;
        string? file = FileFor(path);
        if (file is null)
            return false;
        try
        {
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> header = stackalloc byte[HEADER_BYTES];
            long size = RandomAccess.GetLength(handle);
            if (size < HEADER_BYTES || RandomAccess.Read(handle, header, 0) != HEADER_BYTES
                || !TryParseHeader(header, size, out int channels, out int rate, out int count, out _))
                return false;
            // The count covers all channels together: 96 samples in stereo are 48 frames. The
            // header test has ruled out zero channels, so the division cannot fail.
            shape = new ClipShape(channels, rate, count / channels);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static bool TryParseHeader(ReadOnlySpan<byte> header, long fileSize, out int channels, out int rate, out int count, out ulong checksum)
    {
        channels = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        rate = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        count = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[16..]);
        // The exact size test catches truncated files and wrong counts: 96 samples need 24 + 4 *
        // 96 = 408 bytes. The 4L makes the product 64-bit, so a huge count cannot overflow into a
        // match.
        return BinaryPrimitives.ReadUInt32LittleEndian(header) == MAGIC && channels >= 1 && rate == GeneratedContent.SAMPLE_RATE
            && count >= 0 && fileSize == HEADER_BYTES + 4L * count;
    }

    internal static string? FileFor(string path)
    {
        string? root = GeneratedContent.CacheDirectory;
        // Without a cache folder the null result turns the disk cache off, and callers render
        // every time.
        if (string.IsNullOrEmpty(root))
            return null;
        return Path.Combine(root, versionFolder, path.Replace('/', Path.DirectorySeparatorChar) + ".vclip");
    }

    static bool TryRead(string file, out GeneratedClip? clip)
    {
        clip = null;
        try
        {
            if (!File.Exists(file))
                return false;
            if (SafeFile.Check(file, followLinks: true) is not null)
            {
                Log.Warning("Damaged cache file rendered again: " + file);
                File.Delete(file);
                return false;
            }
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (!TryDecode(stream, file, out clip))
            {
                Log.Warning("Damaged cache file rendered again: " + file);
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The samples are read straight into the clip's array: the start reads tens of megabytes of them.</summary>
    static bool TryDecode(FileStream stream, string file, out GeneratedClip? clip)
    {
        clip = null;
        Span<byte> header = stackalloc byte[HEADER_BYTES];
        if (stream.Length < HEADER_BYTES || stream.ReadAtLeast(header, HEADER_BYTES, throwOnEndOfStream: false) != HEADER_BYTES
            || !TryParseHeader(header, stream.Length, out int channels, out int rate, out int count, out ulong checksum))
            return false;
        float[] samples = new float[count];
        Span<byte> body = MemoryMarshal.AsBytes(samples.AsSpan());
        if (stream.ReadAtLeast(body, body.Length, throwOnEndOfStream: false) != body.Length || CacheFile.Checksum(header[4..16], body) != checksum)
            return false;
        if (!BitConverter.IsLittleEndian)
        {
            Span<int> words = MemoryMarshal.Cast<float, int>(samples.AsSpan());
            BinaryPrimitives.ReverseEndianness(words, words);
        }
        clip = new GeneratedClip(Path.GetFileNameWithoutExtension(file), samples, channels, rate);
        return true;
    }

    static void TryWrite(string file, GeneratedClip clip)
    {
        byte[] body = new byte[4L * clip.Samples.Length];
        for (int i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(4 * i), clip.Samples[i]);
        Span<byte> header = stackalloc byte[HEADER_BYTES];
        BinaryPrimitives.WriteUInt32LittleEndian(header, MAGIC);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], clip.Samples.Length);
        // The check covers the shape too: a header read another way (a changed channel count) is a damaged file.
        BinaryPrimitives.WriteUInt64LittleEndian(header[16..], CacheFile.Checksum(header[4..16], body));
        CacheFile.WriteWhole(file, header, body, durable: true, PruneOldVersions, ref writeFailureLogged, "sound cache");
    }

    /// <summary>Clips of earlier generators are never read again: remove them once per run and folder.</summary>
    static void PruneOldVersions()
    {
        string? root = GeneratedContent.CacheDirectory;
        // The exchange stores the root and returns the previous one in a single step, so of
        // several threads writing at once only the first goes on to prune.
        if (string.IsNullOrEmpty(root) || Interlocked.Exchange(ref prunedRoot, root) == root || !Directory.Exists(root))
            return;
        foreach (string dir in Directory.GetDirectories(root, "v*-*"))
        {
            string name = Path.GetFileName(dir);
            // The search pattern is loose; the strict name test spares unrelated folders such as
            // "v1-notes", and the current folder is kept.
            if (name != versionFolder && IsVersionFolder(name))
                CacheFile.TryDeleteFolder(dir);
        }
    }

    internal static bool IsVersionFolder(string name)
    {
        int dash = name.IndexOf('-');
        // A missing dash gives -1 and is refused by dash < 2, which also demands at least one
        // digit after the "v". "v7-0123456789ab" passes: dash 2, then 15 - 2 - 1 = 12 characters.
        if (name.Length < 4 || name[0] != 'v' || dash < 2 || name.Length - dash - 1 != 12)
            return false;
        for (int i = 1; i < dash; i++)
            if (!char.IsAsciiDigit(name[i]))
                return false;
        for (int i = dash + 1; i < name.Length; i++)
            if (!char.IsAsciiHexDigitLower(name[i]))
                return false;
        return true;
    }

    internal static string VersionFolder => versionFolder;
}
