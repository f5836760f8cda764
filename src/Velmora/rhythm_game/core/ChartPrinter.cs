using System.Globalization;

namespace Velmora.GuitarGame.Game;

/// <summary>Prints the chart the builder makes from a MIDI file on disk, for chart authors.</summary>
public static class ChartPrinter
{
    /// <summary>The shipped song's threshold, so the demo charts print as the game plays them.</summary>
    public const float DEFAULT_NOTE_LONG_THRESHOLD = Velmora.Content.DemoSong.NOTE_LONG_THRESHOLD;

    /// <summary>
    /// Writes one line per chart entry and each chord's parts beneath it: when the note comes into view,
    /// when it is to be hit, how long it is held and when it is let go, in seconds. Returns 0, or 1 when the file cannot be read or is refused.
    /// </summary>
    public static int Print(string filePath, TextWriter output, float noteLongThreshold = DEFAULT_NOTE_LONG_THRESHOLD,
        float fallingTime = GameModel.DEFAULT_FALLING_TIME_DOTS, TextWriter? error = null)
    {
        error ??= output;
        byte[] data;
        try
        {
            var info = new FileInfo(filePath);
            if (!info.Exists)
            {
                error.WriteLine("Chart \"" + filePath + "\" refused: the file was not found");
                return 1;
            }
            if (info.Length > StandardMidiFile.MAX_FILE_BYTES)
            {
                error.WriteLine("Chart \"" + filePath + "\" refused: the file is " + info.Length + " bytes, more than a chart may be (" + StandardMidiFile.MAX_FILE_BYTES + ")");
                return 1;
            }
            data = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine("Chart \"" + filePath + "\" refused: " + e.Message);
            return 1;
        }

        var builder = new MidiController();
        List<Note> chart = builder.GetMidiData(data, filePath, noteLongThreshold, fallingTime);

        if (builder.LastError is not null)
        {
            error.WriteLine("Chart \"" + filePath + "\" refused: " + builder.LastError);
            return 1;
        }

        int notes = 0, chords = 0;
        foreach (Note n in chart)
        {
            if (n is Chord c) { chords++; notes += c.notesList.Count; }
            else notes++;
        }
        output.WriteLine(Invariant($"{Path.GetFileName(filePath)}: {Count(chart.Count, "entry", "entries")}, {Count(notes, "note", "notes")}, {Count(chords, "chord", "chords")} (long from {noteLongThreshold:0.###} s, falling time {fallingTime:0.###} s)"));
        output.WriteLine("index  kind        string  appears      hit          length  released");
        foreach (Note n in chart)
        {
            if (n is Chord chord)
            {
                output.WriteLine(Invariant($"{n.Index,-6} {n.type,-11} {"-",-7} {n.hitSeconds - fallingTime,-12:0.000} {n.hitSeconds:0.000}"));
                foreach (Note part in chord.notesList)
                    output.WriteLine(Line("  part", part, fallingTime));
            }
            else output.WriteLine(Line(n.Index.ToString(CultureInfo.InvariantCulture), n, fallingTime));
        }
        return 0;
    }

    static string Line(string index, Note n, float fallingTime) =>
        Invariant($"{index,-6} {n.type,-11} {n.StringId,-7} {n.hitSeconds - fallingTime,-12:0.000} {n.hitSeconds,-12:0.000} {n.lengthSeconds,-7:0.000} {n.hitSeconds + n.lengthSeconds:0.000}");

    static string Count(int n, string one, string many) => n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);

    static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
