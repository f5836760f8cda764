/*
 * Checks that the log file sink keeps earlier messages across runs and limits the size of its
 * files. The tests write through real sinks in a temporary folder, close them and read the files
 * back from disk.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform.Log;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder. Only the sink
    /// creates it, hence the check in Dispose.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void The_next_run_appends_so_the_last_run_s_messages_are_still_there()
    {
        string path = Path.Combine(folder, "velmora.log");
        // The first sink is closed before the second opens the same path, as between two runs.
        using (var first = new FileLogSink(path)) first.Write(LogLevel.Warning, "Settings not loaded: kept aside");
        using (var second = new FileLogSink(path)) second.Write(LogLevel.Info, "second run");

        string[] lines = File.ReadAllLines(path);
        // Each opening writes a header line: two headers and two messages.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("---- log opened ", lines[0]);
        Assert.EndsWith(" Warning Settings not loaded: kept aside", lines[1]);
        Assert.StartsWith("---- log opened ", lines[2]);
        Assert.EndsWith(" Info second run", lines[3]);
    }

    [Fact]
    public void A_flood_of_messages_rotates_the_file_keeping_the_previous_one()
    {
        string path = Path.Combine(folder, "velmora.log");
        const long max = 4096;
        using (var sink = new FileLogSink(path, max))
        {
            // Over 49,000 characters against a limit of 4096, so the file rotates many times.
            for (int i = 0; i < 1000; i++) sink.Write(LogLevel.Error, "message " + i + new string('x', 40));
        }

        Assert.InRange(new FileInfo(path).Length, 1, max);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, max);
        Assert.EndsWith("message 999" + new string('x', 40), File.ReadAllLines(path)[^1]);
        // However many rotations there were, only one previous file remains.
        Assert.Equal(2, Directory.GetFiles(folder).Length);

        // A file already past the size at start becomes the previous one.
        File.WriteAllText(path, new string('y', (int)max));
        // The file holds exactly 4096 bytes, so reaching the limit is enough to rotate on opening,
        // and the older ".1" is replaced.
        using (var again = new FileLogSink(path, max)) again.Write(LogLevel.Info, "fresh");
        Assert.Equal(new string('y', (int)max), File.ReadAllText(path + ".1"));
        Assert.EndsWith(" Info fresh", File.ReadAllLines(path)[^1]);
    }
}
