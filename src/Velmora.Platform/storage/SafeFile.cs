using System.Runtime.InteropServices;

namespace Velmora.Platform;

/// <summary>
/// Reads files a player may have dropped into a folder of ours: only regular files are opened (a named pipe would
/// hang the open, a device such as /dev/zero never ends), links are refused where asked, and no more than a cap
/// is read whatever the file's length says.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// The file's bytes, or null with the reason (to be logged by the caller with what the file is for): missing,
    /// a link (when <paramref name="followLinks"/> is false), not a regular file, larger than <paramref name="cap"/>
    /// bytes, or unreadable.
    /// </summary>
    public static byte[]? ReadAll(string path, long cap, bool followLinks, out string? problem)
    {
        problem = Check(path, followLinks);
        if (problem is not null) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // Checked again on the open file: what was looked at may have been swapped meanwhile.
            if (Kind(stream) is FileKind.Other)
            {
                problem = "it is not a regular file";
                return null;
            }
            long length = stream.Length;
            if (length > cap)
            {
                problem = TooLarge(cap);
                return null;
            }
            var buffer = new byte[(int)Math.Max(0, length)];
            int got = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (got < buffer.Length) Array.Resize(ref buffer, got);
            // A file that grew since its length was read: at most the cap, and one byte to tell it is over.
            Span<byte> probe = stackalloc byte[1];
            if (stream.Read(probe) > 0)
            {
                var rest = new MemoryStream();
                rest.Write(buffer);
                rest.Write(probe);
                byte[] chunk = new byte[81920];
                int n;
                while (rest.Length <= cap && (n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, cap + 1 - rest.Length))) > 0) rest.Write(chunk, 0, n);
                if (rest.Length > cap)
                {
                    problem = TooLarge(cap);
                    return null;
                }
                buffer = rest.ToArray();
            }
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Null when the path is a regular file that may be opened; otherwise why not.</summary>
    public static string? Check(string path, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) return "it is a folder, not a file";
            bool link = info.LinkTarget is not null || (info.Exists && (info.Attributes & FileAttributes.ReparsePoint) != 0);
            if (!info.Exists && !link) return "the file does not exist";
            if (link && !followLinks) return "it is a link";
            return KindOf(path, followLinks && link) is FileKind.Other ? "it is not a regular file (a pipe, a device or a socket)" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    static string TooLarge(long cap) =>
        cap >= 1024 * 1024 && cap % (1024 * 1024) == 0 ? "the file is larger than " + cap / (1024 * 1024) + " MB" : "the file is larger than " + cap + " bytes";

    enum FileKind { Regular, Other, Unknown }

    // The runtime's own file status, as its file classes read it: the mode is the second field, with the usual type bits.
    const int S_IFMT = 0xF000;
    const int S_IFREG = 0x8000;
    const int STATUS_BYTES = 256;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern unsafe int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    static extern unsafe int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    static extern unsafe int FStat(IntPtr fd, byte* status);

    static unsafe FileKind KindOf(string path, bool follow)
    {
        if (OperatingSystem.IsWindows()) return FileKind.Unknown;
        byte* status = stackalloc byte[STATUS_BYTES];
        try
        {
            int result = follow ? Stat(path, status) : LStat(path, status);
            return result != 0 ? FileKind.Unknown : ModeKind(status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return FileKind.Unknown; }
    }

    static unsafe FileKind Kind(FileStream stream)
    {
        if (OperatingSystem.IsWindows()) return FileKind.Unknown;
        byte* status = stackalloc byte[STATUS_BYTES];
        try
        {
            return FStat(stream.SafeFileHandle.DangerousGetHandle(), status) != 0 ? FileKind.Unknown : ModeKind(status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return FileKind.Unknown; }
    }

    static unsafe FileKind ModeKind(byte* status) => (((int*)status)[1] & S_IFMT) == S_IFREG ? FileKind.Regular : FileKind.Other;
}
