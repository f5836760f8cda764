using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// Catches what native libraries print straight to the process's standard error (file descriptor 2)
/// while a call runs, and hands it to the log file instead of the console. The sound library's client
/// prints dozens of lines when there is no sound server; the program says what matters in one line of
/// its own. On systems other than Linux it does nothing.
/// </summary>
public sealed partial class NativeErrorOutput : IDisposable
{
    const int StandardError = 2;

    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseFd(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int FFlush(nint stream);

    readonly FileStream? file;
    readonly int saved = -1;
    readonly bool drop;
    bool disposed;

    NativeErrorOutput(FileStream file, int saved, bool drop)
    {
        this.file = file;
        this.saved = saved;
        this.drop = drop;
    }

    NativeErrorOutput() { }

    /// <summary>
    /// Sends standard error to a temporary file until the result is disposed; the lines caught are then
    /// logged as information. When the descriptor cannot be redirected, nothing changes.
    /// </summary>
    /// <param name="drop">the lines caught are dropped, not logged (a try repeated in the background)</param>
    public static NativeErrorOutput Capture(bool drop = false)
    {
        if (!OperatingSystem.IsLinux()) return new NativeErrorOutput();
        // The console writer holds its own copy of descriptor 2 once it exists: made now, the program's own
        // messages from other threads still reach the console while the descriptor points at the file.
        Console.Error.Flush();
        FileStream? file = null;
        try
        {
            file = new FileStream(Path.Combine(Path.GetTempPath(), "velmora-stderr-" + Guid.NewGuid().ToString("N") + ".txt"),
                FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 4096, FileOptions.DeleteOnClose);
            int fd = (int)file.SafeFileHandle.DangerousGetHandle();
            FFlush(0);
            int saved = Dup(StandardError);
            if (saved < 0) { file.Dispose(); return new NativeErrorOutput(); }
            if (Dup2(fd, StandardError) < 0)
            {
                CloseFd(saved);
                file.Dispose();
                return new NativeErrorOutput();
            }
            return new NativeErrorOutput(file, saved, drop);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            file?.Dispose();
            return new NativeErrorOutput();
        }
    }

    /// <summary>Puts standard error back and logs what was caught, one entry a line.</summary>
    public void Dispose()
    {
        if (disposed || file is null) return;
        disposed = true;
        FFlush(0);
        Dup2(saved, StandardError);
        CloseFd(saved);
        if (!drop) foreach (string line in ReadLines(file.SafeFileHandle)) Log.Info(line);
        file.Dispose();
    }

    static List<string> ReadLines(SafeFileHandle handle)
    {
        var lines = new List<string>();
        long length = RandomAccess.GetLength(handle);
        if (length <= 0) return lines;
        // Only the start is kept when a library floods: the log is for reading.
        var bytes = new byte[(int)Math.Min(length, 64 * 1024)];
        int read = RandomAccess.Read(handle, bytes, 0);
        string text = System.Text.Encoding.UTF8.GetString(bytes, 0, read);
        foreach (string line in text.Split('\n'))
        {
            string trimmed = line.TrimEnd('\r');
            if (trimmed.Trim().Length > 0) lines.Add(trimmed);
        }
        return lines;
    }
}
