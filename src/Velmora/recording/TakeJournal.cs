using System.Globalization;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Recording;

/// <summary>
/// The note events of a take as they come, one line each, so a take cut short by a crash keeps its
/// notes: the journal is flushed every second while recording and turned into the MIDI file on stop,
/// or at the next start when the run never got there.
/// </summary>
public sealed class TakeJournal : IDisposable
{
    public const string EXTENSION = ".journal";
    const string MAGIC = "velmora-take 1";
    /// <summary>The largest journal read back: hours of notes take a few megabytes.</summary>
    const long MAX_BYTES = 64L * 1024 * 1024;
    public const double FLUSH_SECONDS = 1.0;

    readonly StreamWriter writer;
    double lastFlush;

    TakeJournal(StreamWriter writer) => this.writer = writer;

    public string Path { get; private init; } = "";

    public static TakeJournal? Create(string path, int sampleRate, long startSample)
    {
        try
        {
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            var journal = new TakeJournal(new StreamWriter(stream) { AutoFlush = false }) { Path = path };
            journal.writer.WriteLine(MAGIC + " " + sampleRate.ToString(CultureInfo.InvariantCulture) + " " + startSample.ToString(CultureInfo.InvariantCulture));
            journal.writer.Flush();
            return journal;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The take's notes \"" + path + "\" cannot be written: " + e.Message);
            return null;
        }
    }

    public void First(long sample) => Line("first " + sample.ToString(CultureInfo.InvariantCulture));

    public void Add(GuitarNoteEventKind kind, int stringIndex, int fret, long sample, float semitones) =>
        Line(string.Create(CultureInfo.InvariantCulture, $"{(int)kind} {sample} {stringIndex} {fret} {semitones:R}"));

    void Line(string line)
    {
        try { writer.WriteLine(line); }
        catch (IOException e) { Log.Error("The take's notes \"" + Path + "\" stopped: " + e.Message); }
    }

    /// <summary>Hands what was written to the system at most a second after it was written.</summary>
    public void Tick(double now)
    {
        if (now - lastFlush < FLUSH_SECONDS) return;
        lastFlush = now;
        Flush();
    }

    public void Flush()
    {
        try { writer.Flush(); }
        catch (IOException e) { Log.Error("The take's notes \"" + Path + "\" stopped: " + e.Message); }
    }

    public void Dispose()
    {
        try { writer.Dispose(); }
        catch (IOException) { }
    }

    /// <summary>
    /// Reads a journal back: the score, its sample rate and the take's first sample. A line cut off by the
    /// crash ends the reading; a file that is not a journal gives none.
    /// </summary>
    public static TakeScore? Read(string path, out int sampleRate, out long firstSample)
    {
        sampleRate = AudioEngine.DefaultSampleRate;
        firstSample = 0;
        string[] lines;
        byte[]? bytes = SafeFile.ReadAll(path, MAX_BYTES, followLinks: false, out string? problem);
        if (bytes is null)
        {
            Log.Error("The take's notes \"" + path + "\" cannot be read: " + problem + ".");
            return null;
        }
        var read = new List<string>();
        using (var reader = new StringReader(System.Text.Encoding.UTF8.GetString(bytes)))
        {
            for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine()) read.Add(line);
        }
        lines = read.ToArray();
        if (lines.Length == 0 || !lines[0].StartsWith(MAGIC + " ", StringComparison.Ordinal)) return null;
        string[] head = lines[0].Split(' ');
        if (head.Length < 4 || !int.TryParse(head[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out sampleRate) || sampleRate <= 0
            || !long.TryParse(head[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out firstSample)) return null;
        var score = new TakeScore();
        for (int i = 1; i < lines.Length; i++)
        {
            string[] f = lines[i].Split(' ');
            if (f.Length == 2 && f[0] == "first" && long.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long first))
            {
                firstSample = first;
                continue;
            }
            if (f.Length != 5 || !int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind) || kind < 0 || kind > 2
                || !long.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long sample)
                || !int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)
                || !int.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int fret)
                || !float.TryParse(f[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float semis)) break;
            score.Add((GuitarNoteEventKind)kind, s, fret, sample, semis);
        }
        return score;
    }
}
