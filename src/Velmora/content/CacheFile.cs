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
    public static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 1469598103934665603UL;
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Exchange(ref failureLogged, 1) == 0)
                Log.Warning("Cannot write the " + cacheName + " in " + GeneratedContent.CacheDirectory + ": " + e.Message);
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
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
