using System.Buffers.Binary;
using Velmora.Platform;

namespace Velmora.Content;

/// <summary>
/// Disk cache of pictures drawn by code, in the cache folder's "art" folder under a subfolder named after
/// this build of the drawing code, so a changed drawing is never served stale. A picture is read back when
/// its key (every parameter of the drawing), its size and the build are the same. Files are written to a
/// temporary name and renamed, and every read is checked, so a broken file only costs a redraw.
/// Safe to call from any thread.
/// </summary>
public static class ArtCache
{
    const uint MAGIC = 0x54524156; // "VART"
    const int HEADER_BYTES = 24;
    const string FOLDER = "art";

    static int writeFailureLogged;
    static string? prunedRoot;

    // The drawings are in this assembly and use the core's pixels and maths: a new build of either is a new version.
    static readonly string versionFolder =
        BuildId(typeof(ArtCache).Assembly) + "-" + BuildId(typeof(Texture2D).Assembly);

    static string BuildId(System.Reflection.Assembly a) => a.ManifestModule.ModuleVersionId.ToString("N")[..12];

    /// <summary>
    /// Fills <paramref name="texture"/> with the cached picture of <paramref name="key"/>, or clears it, lets
    /// <paramref name="draw"/> draw it and caches the result. The caller applies the texture as before.
    /// </summary>
    public static void LoadOrDraw(Texture2D texture, string key, Action<Texture2D> draw)
    {
        string? file = FileFor(texture, key);
        if (file != null && TryRead(file, texture))
            return;
        Array.Clear(texture.pixels);
        draw(texture);
        if (file != null)
            TryWrite(file, texture);
    }

    /// <summary>A colour exactly, for a key: two colours that differ anywhere make two pictures.</summary>
    public static string Key(Color c) => FormattableString.Invariant($"{c.r:R},{c.g:R},{c.b:R},{c.a:R}");

    internal static string? FileFor(Texture2D texture, string key)
    {
        string? root = GeneratedContent.CacheDirectory;
        if (string.IsNullOrEmpty(root))
            return null;
        string id = key + "|" + texture.width + "x" + texture.height;
        ulong hash = 1469598103934665603UL;
        foreach (char c in id)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return Path.Combine(root, FOLDER, versionFolder, SafeName(texture.name) + "-" + hash.ToString("x16") + ".vart");
    }

    /// <summary>The texture's name in letters, digits, '-' and '_' only, for a readable file name.</summary>
    static string SafeName(string name)
    {
        var s = new System.Text.StringBuilder(Math.Min(name.Length, 32));
        foreach (char c in name)
        {
            if (s.Length == 32) break;
            s.Append(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_');
        }
        return s.Length == 0 ? "art" : s.ToString();
    }

    static bool TryRead(string file, Texture2D texture)
    {
        try
        {
            if (!File.Exists(file))
                return false;
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HEADER_BYTES];
            bool whole = stream.Length == HEADER_BYTES + (long)texture.pixels.Length
                && stream.ReadAtLeast(header, HEADER_BYTES, throwOnEndOfStream: false) == HEADER_BYTES
                && BinaryPrimitives.ReadUInt32LittleEndian(header) == MAGIC
                && BinaryPrimitives.ReadInt32LittleEndian(header[4..]) == texture.width
                && BinaryPrimitives.ReadInt32LittleEndian(header[8..]) == texture.height
                && stream.ReadAtLeast(texture.pixels, texture.pixels.Length, throwOnEndOfStream: false) == texture.pixels.Length
                && CacheFile.Checksum(texture.pixels) == BinaryPrimitives.ReadUInt64LittleEndian(header[16..]);
            if (!whole)
                Log.Warning("Damaged cache file drawn again: " + file);
            return whole;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static void TryWrite(string file, Texture2D texture)
    {
        Span<byte> header = stackalloc byte[HEADER_BYTES];
        BinaryPrimitives.WriteUInt32LittleEndian(header, MAGIC);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], texture.width);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], texture.height);
        BinaryPrimitives.WriteUInt64LittleEndian(header[16..], CacheFile.Checksum(texture.pixels));
        // Not flushed to the platter: a file lost to a crash fails its checksum and is drawn again.
        CacheFile.WriteWhole(file, header, texture.pixels, durable: false, PruneOldVersions, ref writeFailureLogged, "picture cache");
    }

    /// <summary>Pictures of earlier builds are never read again: remove them once per run and folder.</summary>
    static void PruneOldVersions()
    {
        string? root = GeneratedContent.CacheDirectory;
        if (string.IsNullOrEmpty(root) || Interlocked.Exchange(ref prunedRoot, root) == root)
            return;
        string art = Path.Combine(root, FOLDER);
        if (!Directory.Exists(art))
            return;
        foreach (string dir in Directory.GetDirectories(art))
        {
            if (Path.GetFileName(dir) != versionFolder)
                CacheFile.TryDeleteFolder(dir);
        }
    }

    internal static string VersionFolder => versionFolder;
}
