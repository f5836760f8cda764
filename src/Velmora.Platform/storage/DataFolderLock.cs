using System.Text;

namespace Velmora.Platform;

/// <summary>
/// A data folder belongs to one running copy of the program: it holds "velmora.lock" in the folder open and
/// locked for as long as it runs. The system drops the lock with the process, however it ends (a crash, a kill),
/// so a stale lock file never keeps the next start out. The file holds the owner's process number, for a person to read.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "velmora.lock";

    readonly FileStream stream;

    /// <summary>The folder held.</summary>
    public string Folder { get; }

    DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>
    /// Takes the folder (made if missing). Null when another running copy holds it, with the one line to show;
    /// a folder where no lock can be made at all (read-only, no such drive) is not held against the start: the
    /// lock is then null with no problem, and what the run cannot write is reported where it is written.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        string full = Path.GetFullPath(folder);
        string path = Path.Combine(full, FILE_NAME);
        FileStream? s = null;
        try
        {
            Directory.CreateDirectory(full);
            // FileShare.None is an exclusive lock on the open file: a second open of it, by any process, is refused.
            s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            byte[] pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            s.SetLength(0);
            s.Write(pid, 0, pid.Length);
            s.Flush();
            return new DataFolderLock(full, s);
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path) && HeldByAnother(path))
        {
            s?.Dispose();
            problem = "The data folder \"" + full + "\" is in use by another running copy of the program; close that one first, or give this one its own folder with --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            s?.Dispose();
            return null;
        }
    }

    /// <summary>True when the lock file exists but cannot be opened even to share it: a running copy holds it.</summary>
    static bool HeldByAnother(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Opened: nobody holds it, so the failure was something else.
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void Dispose() => stream.Dispose();
}
