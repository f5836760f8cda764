using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Library;
using Velmora.Platform;

namespace Velmora.Recording;

/// <summary>
/// A take played as a rhythm-game level: its MIDI file is the chart (one lane per string), its WAV file
/// the guitar track, over a silent backing as long as the take. Easier levels keep fewer notes: a note
/// (or chord) is kept only when it comes at least <see cref="MinimumGap"/> after the last one kept.
/// </summary>
public sealed class TakeGame : ILibrarySong
{
    public const float EASY_GAP = 0.5f;
    public const float NORMAL_GAP = 0.25f;
    public const float NOTE_LONG_THRESHOLD = 0.8f;

    public const string NO_NOTES = "This take has no notes to play.";
    public const string UNREADABLE = "This take cannot be read.";

    /// <summary>The take the game plays next, none for the game's own level.</summary>
    public static TakeGame? Pending { get; set; }

    public TakeGame(string name, GameModel.DifficultyLevels difficulty)
    {
        Name = name;
        Difficulty = difficulty;
    }

    public string Name { get; }
    public GameModel.DifficultyLevels Difficulty { get; }

    string? problem;
    float length = -1f;
    int noteCount;
    bool checkedOnce;

    public string Key => Name;
    public string Title => Caption(Name);
    public SongOrigin Origin => SongOrigin.Take;
    public double Tempo => 0;
    public string BassPart => "";
    public float Progress => 1f;
    public float NoteLongThreshold => NOTE_LONG_THRESHOLD;

    /// <summary>Why the take cannot be played (read once, at its first asking).</summary>
    public string? Problem
    {
        get
        {
            Check();
            return problem;
        }
    }

    /// <summary>Seconds from the start to the take's last note.</summary>
    public float Length
    {
        get
        {
            Check();
            return length;
        }
    }

    /// <summary>The take's notes, each string of a chord one.</summary>
    public int NoteCount
    {
        get
        {
            Check();
            return noteCount;
        }
    }

    void Check()
    {
        if (checkedOnce) return;
        checkedOnce = true;
        List<Note> notes = Chart(GameModel.DifficultyLevels.Hard, 0f, out problem);
        length = 0f;
        for (int i = 0; i < notes.Count; i++)
        {
            length = MathF.Max(length, notes[i].EndTime + notes[i].NoteLength);
            noteCount += notes[i] is Chord chord ? chord.notesList.Count : 1;
        }
    }

    public byte[]? ChartBytes(GameModel.DifficultyLevels difficulty) => TakeFolder.ReadMidi(Name);

    /// <summary>A take has no backing: the game plays it on a silent clock.</summary>
    public AudioClip? LoadBacking() => null;

    public AudioClip? LoadBass() => LoadRecording();

    /// <summary>"take-2026-12-24_07-41-10" reads "2026-12-24 07:41:10".</summary>
    public static string Caption(string name)
    {
        string s = name.StartsWith("take-", StringComparison.Ordinal) ? name[5..] : name;
        int gap = s.IndexOf('_');
        return gap < 0 ? s : s[..gap] + " " + s[(gap + 1)..].Replace('-', ':');
    }

    public static float MinimumGap(GameModel.DifficultyLevels difficulty) => difficulty switch
    {
        GameModel.DifficultyLevels.Easy => EASY_GAP,
        GameModel.DifficultyLevels.Normal => NORMAL_GAP,
        _ => 0f,
    };

    /// <summary>The chart of the take at its difficulty; empty with <paramref name="problem"/> set (and logged) when there is none to play.</summary>
    public List<Note> BuildChart(float fallingTime, out string? problem) => Chart(Difficulty, fallingTime, out problem);

    /// <summary>The chart of the take thinned for the difficulty; empty with <paramref name="problem"/> set when there is none to play.</summary>
    public List<Note> Chart(GameModel.DifficultyLevels difficulty, float fallingTime, out string? problem)
    {
        problem = null;
        byte[]? data = TakeFolder.ReadMidi(Name);
        if (data is null)
        {
            problem = UNREADABLE;
            return new List<Note>();
        }
        var builder = new MidiController();
        List<Note> notes = builder.GetMidiData(data, Name + TakeFolder.MIDI, NOTE_LONG_THRESHOLD, fallingTime);
        if (notes.Count == 0)
        {
            // An empty take is refused by the builder as holding no notes; anything else is damage.
            problem = builder.LastError == "the first track holds no notes" ? NO_NOTES : UNREADABLE;
            return notes;
        }
        return Thin(notes, MinimumGap(difficulty));
    }

    /// <summary>Keeps each note or chord that comes at least <paramref name="gap"/> seconds after the last one kept.</summary>
    public static List<Note> Thin(List<Note> notes, float gap)
    {
        if (gap <= 0f) return notes;
        var kept = new List<Note>(notes.Count);
        double last = double.NegativeInfinity;
        for (int i = 0; i < notes.Count; i++)
        {
            if (notes[i].hitSeconds - last < gap - 1e-6) continue;
            last = notes[i].hitSeconds;
            kept.Add(notes[i]);
        }
        for (int i = 0; i < kept.Count; i++) kept[i].Index = i;
        return kept;
    }

    /// <summary>The take's recording as a clip, or none (logged) when the file is missing, outside the folder or too large.</summary>
    public AudioClip? LoadRecording()
    {
        string? path = TakeFolder.Resolve(Name + TakeFolder.WAV);
        if (path is null) return null;
        if (!File.Exists(path))
        {
            Log.Warning("The take \"" + Name + "\" has no sound file; it is played without its recording.");
            return null;
        }
        return AudioClipLoader.LoadFile(path, Name, followLinks: false);
    }
}
