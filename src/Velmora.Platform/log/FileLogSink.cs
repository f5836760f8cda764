using System.Text;

namespace Velmora.Platform;

/// <summary>
/// Appends every message to a log file, so what happened in the last run is still there. Past a size the
/// file becomes the previous log (".1", replacing an older one) and a new file starts, so a flood of
/// messages never fills the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the log is rotated.</summary>
    public const long DEFAULT_MAX_BYTES = 1024 * 1024;

    readonly string path;
    readonly long maxBytes;
    readonly object gate = new();
    StreamWriter writer;
    long length;

    public FileLogSink(string path, long maxBytes = DEFAULT_MAX_BYTES)
    {
        this.path = Path.GetFullPath(path);
        this.maxBytes = Math.Max(1024, maxBytes);
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        if (File.Exists(this.path) && new FileInfo(this.path).Length >= this.maxBytes) Rotate();
        writer = Open();
        Append("---- log opened " + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + " UTC ----");
    }

    /// <summary>The file the previous log is kept in.</summary>
    public string PreviousPath => path + ".1";

    public void Write(LogLevel level, string message)
    {
        Append(DateTime.UtcNow.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + level + " " + message);
    }

    void Append(string line)
    {
        lock (gate)
        {
            long bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (length > 0 && length + bytes > maxBytes)
            {
                writer.Dispose();
                Rotate();
                writer = Open();
            }
            writer.WriteLine(line);
            length += bytes;
        }
    }

    StreamWriter Open()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        length = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    void Rotate()
    {
        try { File.Move(path, PreviousPath, overwrite: true); }
        // Someone holds the old file: keep appending to it rather than lose messages.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() { lock (gate) writer.Dispose(); }
}
