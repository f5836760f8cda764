using System.Globalization;
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Recording;

/// <summary>
/// The "recordings" folder in the data folder, where takes are kept as NAME.wav and NAME.mid. Names read
/// from the folder are outside input: only plain file names inside it are opened, never links.
/// </summary>
public static class TakeFolder
{
    public const string FOLDER = "recordings";
    public const string WAV = ".wav";
    public const string MIDI = ".mid";

    static bool repairedThisRun;

    public static string Path => System.IO.Path.Combine(Application.persistentDataPath, FOLDER);

    /// <summary>A new time-stamped name ("take-2026-12-24_07-45-12"), with a number added when the second is taken.</summary>
    public static string NewName(DateTime now)
    {
        string stamp = "take-" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string name = stamp;
        for (int i = 2; Exists(name); i++) name = stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    static bool Exists(string name) =>
        File.Exists(FileOf(name, WAV)) || File.Exists(FileOf(name, MIDI)) || File.Exists(FileOf(name, TakeJournal.EXTENSION));

    public static string FileOf(string name, string extension) => System.IO.Path.Combine(Path, name + extension);

    /// <summary>
    /// The full path of <paramref name="fileName"/> inside the folder, or none (with the reason logged)
    /// when the name reaches out of it or the file is a link.
    /// </summary>
    public static string? Resolve(string fileName)
    {
        // ".." as a whole name leaves the folder; inside a name ("take..my riff") it is only dots.
        if (string.IsNullOrWhiteSpace(fileName) || fileName.Contains('\0') || fileName.Trim() is "." or ".."
            || fileName.IndexOfAny(['/', '\\', ':']) >= 0 || System.IO.Path.IsPathRooted(fileName))
        {
            Log.Error("The take \"" + fileName + "\" was refused: only files inside the recordings folder can be opened.");
            return null;
        }
        string root = System.IO.Path.GetFullPath(Path) + System.IO.Path.DirectorySeparatorChar;
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, fileName));
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            Log.Error("The take \"" + fileName + "\" was refused: only files inside the recordings folder can be opened.");
            return null;
        }
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget is not null || (info.Exists && (info.Attributes & FileAttributes.ReparsePoint) != 0))
            {
                Log.Error("The take \"" + fileName + "\" was refused: it is a link.");
                return null;
            }
            // A named pipe would hang the read and a device never ends: only regular files are opened.
            if (info.Exists && SafeFile.Check(full, followLinks: false) is string problem)
            {
                Log.Error("The take \"" + fileName + "\" was refused: " + problem + ".");
                return null;
            }
            var folder = new DirectoryInfo(System.IO.Path.GetFullPath(Path));
            if (folder.Exists && folder.LinkTarget is not null)
            {
                Log.Error("The take \"" + fileName + "\" was refused: the recordings folder is a link.");
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The take \"" + fileName + "\" cannot be opened: " + e.Message);
            return null;
        }
        return full;
    }

    /// <summary>The takes (names without extension) that have a MIDI file, newest first.</summary>
    public static List<string> List()
    {
        var names = new List<string>();
        try
        {
            if (!Directory.Exists(Path)) return names;
            foreach (string file in Directory.EnumerateFiles(Path, "*" + MIDI))
            {
                string name = System.IO.Path.GetFileNameWithoutExtension(file);
                if (Resolve(name + MIDI) is not null) names.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The recordings folder \"" + Path + "\" cannot be read: " + e.Message);
        }
        names.Sort((a, b) => string.CompareOrdinal(b, a));
        return names;
    }

    /// <summary>The take's MIDI bytes, or none with the reason logged (missing, a link, too large, unreadable).</summary>
    public static byte[]? ReadMidi(string name)
    {
        string? path = Resolve(name + MIDI);
        if (path is null) return null;
        try
        {
            byte[]? bytes = SafeFile.ReadAll(path, StandardMidiFile.MAX_FILE_BYTES, followLinks: false, out string? problem);
            if (bytes is null)
            {
                Log.Error("The take \"" + name + "\" cannot be read: " + (problem == "the file is larger than 2 MB"
                    ? "its MIDI file is larger than " + StandardMidiFile.MAX_FILE_BYTES + " bytes" : problem) + ".");
                return null;
            }
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The take \"" + name + "\" cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Once a run: takes whose run ended while recording get their MIDI file and WAV header from what reached the disk.</summary>
    public static void RepairInterruptedOnce()
    {
        if (repairedThisRun) return;
        repairedThisRun = true;
        RepairInterrupted();
    }

    internal static void ResetStatics()
    {
        repairedThisRun = false;
        TakeGame.Pending = null;
    }

    public static int RepairInterrupted()
    {
        int repaired = 0;
        try
        {
            if (!Directory.Exists(Path)) return 0;
            foreach (string journal in Directory.GetFiles(Path, "*" + TakeJournal.EXTENSION))
            {
                string name = System.IO.Path.GetFileNameWithoutExtension(journal);
                if (Resolve(name + TakeJournal.EXTENSION) is null) continue;
                if (Repair(name, journal)) repaired++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The recordings folder \"" + Path + "\" cannot be read: " + e.Message);
        }
        return repaired;
    }

    static bool Repair(string name, string journal)
    {
        if (IsEmpty(journal)) return RepairEmpty(name, journal);
        TakeScore? score = TakeJournal.Read(journal, out int rate, out long first);
        if (score is null)
        {
            Log.Error("The take \"" + name + "\" cannot be repaired: its notes file is damaged.");
            return false;
        }
        long frames = 0;
        string wav = FileOf(name, WAV);
        if (File.Exists(wav) && Resolve(name + WAV) is not null && WavFileWriter.RepairLengths(wav))
            frames = Math.Max(0, (new FileInfo(wav).Length - WavFileWriter.HeaderBytes) / 8);
        // Without the sound, the take ends a second after its last event.
        long end = frames > 0 ? first + frames : score.LastSample + rate;
        if (!TakeRecorder.WriteMidi(FileOf(name, MIDI), score.Notes(first, end, rate))) return false;
        File.Delete(journal);
        Log.Info("The take \"" + name + "\" was cut short; it was saved up to its last second.");
        return true;
    }

    static bool IsEmpty(string path)
    {
        try { return new FileInfo(path).Length == 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// A journal with nothing in it (the disk was full when the take began): the take's sound, if any reached the
    /// disk, is kept with a MIDI file of no notes; otherwise its empty files go, so no start reports them again.
    /// </summary>
    static bool RepairEmpty(string name, string journal)
    {
        string wav = FileOf(name, WAV);
        bool sound = false;
        try { sound = File.Exists(wav) && Resolve(name + WAV) is not null && new FileInfo(wav).Length > WavFileWriter.HeaderBytes; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            if (sound)
            {
                if (!WavFileWriter.RepairLengths(wav) || !TakeRecorder.WriteMidi(FileOf(name, MIDI), [])) return false;
                File.Delete(journal);
                Log.Info("The take \"" + name + "\" was cut short before its notes reached the disk; its sound was kept.");
                return true;
            }
            File.Delete(journal);
            if (File.Exists(wav) && Resolve(name + WAV) is not null) File.Delete(wav);
            Log.Info("The take \"" + name + "\" left only empty files (the disk was full?); they were removed.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The take \"" + name + "\" left empty files that cannot be removed: " + e.Message);
            return false;
        }
    }
}
