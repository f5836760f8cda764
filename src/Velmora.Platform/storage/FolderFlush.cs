using System.Runtime.InteropServices;

namespace Velmora.Platform;

/// <summary>
/// Flushes a folder's entries (a rename) to disk. Linux and macOS need the folder itself synced; the
/// runtime cannot open a folder as a file, so this goes to the C library. Windows' replace is durable.
/// </summary>
internal static class FolderFlush
{
    const int O_RDONLY = 0;

    /// <summary>True when the folder was synced; false where the system cannot (nothing else to do then).</summary>
    public static bool Flush(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return false;
        try
        {
            int fd = open(folder, O_RDONLY);
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc")]
    static extern int close(int fd);
}
