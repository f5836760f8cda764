using System.Buffers.Binary;
using Velmora.Platform;

namespace Velmora.Content;

/// <summary>
/// What the disk caches of generated content share: the check of every file, writing a file whole (to a
/// temporary name, then renamed over the old one) and removing the folder of an earlier build.
/// </summary>
internal static class CacheFile
{
    /// <summary>FNV-1a over 64-bit words: the check of every cache file (changing it would make them all stale).</summary>
    public static ulong Checksum(ReadOnlySpan<byte> data) => Checksum(1469598103934665603UL, data);

    /// <summary>The check of a body and the header fields that say how to read it: a changed field fails the check too.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> shape, ReadOnlySpan<byte> body) => Checksum(Checksum(body), shape);

    static ulong Checksum(ulong h, ReadOnlySpan<byte> data)
    {
        int i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            h ^= BinaryPrimitives.ReadUInt64LittleEndian(data[i..]);
            h *= 1099511628211UL;
        }
        for (; i < data.Length; i++)
        {
            h ^= data[i];
            h *= 1099511628211UL;
        }
        return h;
    }

    /// <summary>
    /// Runs <paramref name="prepare"/>, then writes <paramref name="header"/> and <paramref name="body"/> to a
    /// temporary file (flushed to the disk when <paramref name="durable"/>) and renames it to <paramref name="file"/>.
    /// The cache is an optimisation: a failure leaves no temporary file and is logged once per cache, as
    /// "Cannot write the <paramref name="cacheName"/> in FOLDER: why".
    /// </summary>
    public static void WriteWhole(string file, ReadOnlySpan<byte> header, ReadOnlySpan<byte> body, bool durable,
        Action prepare, ref int failureLogged, string cacheName)
    {
        string temp = file + "." + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId + ".tmp";
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                prepare();
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(header);
                    stream.Write(body);
                    if (durable) stream.Flush(true);
                }
                File.Move(temp, file, overwrite: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
                // Mended once, the next write and every later start find the cache whole again.
                if (attempt == 0 && Heal(file)) continue;
                if (Interlocked.Exchange(ref failureLogged, 1) == 0)
                    Log.Warning("Cannot write the " + cacheName + " in " + GeneratedContent.CacheDirectory + ": " + e.Message);
                return;
            }
        }
    }

    /// <summary>
    /// What stands in a cache file's way, mended: a file where a folder on its way belongs, or a folder where the
    /// file belongs, is moved aside (".aside", never deleted: it may be the player's); a folder that cannot be
    /// written is made writable again. True when something was mended.
    /// </summary>
    internal static bool Heal(string file)
    {
        string? root = GeneratedContent.CacheDirectory;
        if (string.IsNullOrEmpty(root)) return false;
        root = Path.GetFullPath(root);
        bool mended = false;
        var folders = new List<string>();
        for (string? dir = Path.GetDirectoryName(Path.GetFullPath(file)); dir is not null && dir.Length >= root.Length; dir = Path.GetDirectoryName(dir))
            folders.Insert(0, dir);
        foreach (string dir in folders)
        {
            if (File.Exists(dir)) mended |= MoveAside(dir, "a file");
            else if (Directory.Exists(dir)) mended |= MakeWritable(dir);
        }
        if (Directory.Exists(file)) mended |= MoveAside(file, "a folder");
        return mended;
    }

    static bool MoveAside(string path, string what)
    {
        string target = path + ".aside";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = path + "." + n + ".aside";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target); else File.Move(path, target);
            Log.Warning("The cache held " + what + " where \"" + path + "\" belongs; it was moved aside as \"" + Path.GetFileName(target) + "\".");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static bool MakeWritable(string dir)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            UnixFileMode mode = File.GetUnixFileMode(dir);
            const UnixFileMode needed = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            if ((mode & needed) == needed) return false;
            File.SetUnixFileMode(dir, mode | needed);
            Log.Warning("The cache folder \"" + dir + "\" could not be written; it was made writable again.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException) { return false; }
    }

    /// <summary>Removes a folder of an earlier build; one still in use by another copy of the application waits for the next run.</summary>
    public static void TryDeleteFolder(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
