using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// The riff state every scene shares: the chosen root, sync and backing-music switches, whether a riff
/// plays, and the timed table of strumming patterns and riffs read from the strumming definitions. Owned
/// by the app manager for the whole run; nothing of it is stored.
/// </summary>
public class RiffModel
{
    public const int PATTERN_SLOTS = 11;
    public const int TICKS_PER_BEAT = 960;
    const int DEFAULT_METRUM = 4;
    const double START_TEMPO = 100;

    public enum Chords { C = 0, Ch = 1, D = 2, Dh = 3, E = 4, F = 5, Fh = 6, G = 7, Gh = 8, A = 9, Ah = 10, B = 11 }

    public delegate void UpdateModel(bool value);

    /// <summary>Half tones above the open lowest string E, by root.</summary>
    static readonly int[] halfNotes = [8, 9, 10, 11, 0, 1, 2, 3, 4, 5, 6, 7];

    /// <summary>The backing track's own tempo, which riffs and strumming follow while it plays.</summary>
    public const int BACK_MUSIC_TEMPO = 102;

    public static event UpdateModel? OnIsSyncChange;
    public static event UpdateModel? OnIsBackMusicChange;

    Chords currentChord;
    int halfNoteAdd;
    bool isSyncOn;
    bool isBackMusicOn;
    bool isRiffPlaying;

    /// <summary>The definitions in file order, kept so the table can be rebuilt at another tempo.</summary>
    public List<Strumming> strummingSource = new();
    /// <summary>
    /// Slot i holds pattern i as steps [delay after the previous step, length, target, velocity (0: full)]; a closing
    /// step with target -1 waits out the measure.
    /// </summary>
    public List<List<double[]>> strummingPatterns = new();
    public double tempo = START_TEMPO;
    double tmpTime, tmp2Time, lastTime, last2Time;
    readonly bool[] emptySlotLogged = new bool[PATTERN_SLOTS];

    public RiffModel()
    {
        for (int i = 0; i < PATTERN_SLOTS; i++) strummingPatterns.Add(new List<double[]>());
        LoadStrummingFromXml();
    }

    public Chords CurrentChord => currentChord;
    public int HalfNoteAdd => halfNoteAdd;

    public bool IsSyncOn
    {
        get => isSyncOn;
        set { isSyncOn = value; OnIsSyncChange?.Invoke(value); }
    }

    /// <summary>
    /// Switching the backing track on keeps the tempo setting aside and plays at the track's tempo;
    /// switching it off after it was on brings the kept tempo back.
    /// </summary>
    public bool IsBackMusicOn
    {
        get => isBackMusicOn;
        set
        {
            Settings? settings = Settings.Instance;
            // Switched on while already on, the tempo kept aside stays the player's own, not the track's.
            // Held, not written: what is stored meanwhile (a quit's save among them) is the player's own tempo.
            if (value && !isBackMusicOn && settings is not null) settings.HoldTempo(BACK_MUSIC_TEMPO);
            else if (!value && isBackMusicOn && settings is not null) settings.ReleaseTempo();
            isBackMusicOn = value;
            OnIsBackMusicChange?.Invoke(value);
        }
    }

    public bool IsRiffPlaying
    {
        get => isRiffPlaying;
        set => isRiffPlaying = value;
    }

    public void SetChord(Chords chord)
    {
        currentChord = chord;
        int i = (int)chord;
        if (i >= 0 && i < halfNotes.Length) halfNoteAdd = halfNotes[i];
    }

    public double Tempo => tempo;

    /// <summary>Reads the definitions into the source list and builds the table; a missing file leaves every slot empty.</summary>
    public void LoadStrummingFromXml()
    {
        StrummingContainer? container = StrummingContainer.LoadStrummingFromXml();
        StrummingXmlData[]? data = container?.strummingXmlDataArray;
        if (data is null)
        {
            Log.Error("No strumming patterns or riffs loaded: \"" + StrummingContainer.STRUMMING_DEFS_PATH + "\" holds no strumming collection");
        }
        else
        {
            if (data.Length > PATTERN_SLOTS)
                Log.Warning("Strumming definitions hold " + data.Length + " patterns; only the first " + PATTERN_SLOTS + " are used");
            for (int i = 0; i < data.Length && i < PATTERN_SLOTS; i++)
            {
                if (data[i] is null) continue;
                var strumming = new Strumming(data[i]);
                if (strumming.Metrum <= 0)
                {
                    // A measure without length would loop a pattern on the spot.
                    Log.Warning("Strumming pattern " + i + " has metrum " + strumming.Metrum + "; " + DEFAULT_METRUM + " beats used");
                    strumming.Metrum = DEFAULT_METRUM;
                }
                strummingSource.Add(strumming);
            }
        }
        CreateStrumming();
    }

    /// <summary>Builds every slot's steps at the current tempo.</summary>
    public void CreateStrumming()
    {
        for (int i = 0; i < strummingSource.Count && i < PATTERN_SLOTS; i++)
        {
            Strumming strumming = strummingSource[i];
            List<double[]> slot = strummingPatterns[i];
            slot.Clear();
            lastTime = last2Time = 0;
            foreach (double[] row in strumming.StringTiming)
            {
                RowTimes(row, strumming.Metrum, out tmpTime, out tmp2Time);
                slot.Add([tmpTime - lastTime, tmp2Time, row[5], row[4]]);
                lastTime = tmpTime;
                last2Time = tmp2Time;
            }
            double measure = PatternSeconds(strumming);
            slot.Add([measure - lastTime, measure - last2Time, -1, 0]);
        }
    }

    /// <summary>Recomputes every step in place at the current tempo, so patterns handed out follow at once.</summary>
    public void RefreshStrumming()
    {
        for (int i = 0; i < strummingSource.Count && i < PATTERN_SLOTS; i++)
        {
            Strumming strumming = strummingSource[i];
            List<double[]> slot = strummingPatterns[i];
            if (slot.Count != strumming.StringTiming.Count + 1) continue;
            lastTime = last2Time = 0;
            for (int j = 0; j < strumming.StringTiming.Count; j++)
            {
                double[] row = strumming.StringTiming[j];
                RowTimes(row, strumming.Metrum, out tmpTime, out tmp2Time);
                slot[j][0] = tmpTime - lastTime;
                slot[j][1] = tmp2Time;
                lastTime = tmpTime;
                last2Time = tmp2Time;
            }
            double measure = PatternSeconds(strumming);
            double[] closing = slot[^1];
            closing[0] = measure - lastTime;
            closing[1] = measure - last2Time;
        }
    }

    public void UpdateTempo(int newTempo)
    {
        if (newTempo <= 0)
        {
            Log.Warning("Tempo " + newTempo + " ignored: patterns keep " + tempo + " BPM");
            return;
        }
        tempo = newTempo;
        RefreshStrumming();
    }

    /// <summary>The slot itself, shared with every player; an empty slot or one outside the table gives no steps.</summary>
    public List<double[]> GetStrummingPattern(int index)
    {
        if (index < 0 || index >= PATTERN_SLOTS)
        {
            Log.Warning("There is no strumming pattern " + index + ": the table has slots 0 to " + (PATTERN_SLOTS - 1));
            return emptyPattern;
        }
        List<double[]> slot = strummingPatterns[index];
        if (slot.Count == 0 && !emptySlotLogged[index])
        {
            emptySlotLogged[index] = true;
            Log.Warning("Strumming pattern " + index + " is empty: the strumming definitions hold no pattern for it");
        }
        return slot;
    }

    /// <summary>Number of slots that hold a pattern.</summary>
    public int PatternCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < PATTERN_SLOTS; i++) if (strummingPatterns[i].Count > 0) n++;
            return n;
        }
    }

    readonly List<double[]> emptyPattern = new();

    double TicksPerSecond => tempo * 16;

    /// <summary>
    /// A pattern lasts the whole measures its rows reach, so a two-bar riff loops every two bars rather
    /// than starting again before its second bar has played.
    /// </summary>
    double PatternSeconds(Strumming strumming)
    {
        double measures = 1;
        foreach (double[] row in strumming.StringTiming) measures = Math.Max(measures, Math.Floor(row[0]));
        return measures * strumming.Metrum * TICKS_PER_BEAT / TicksPerSecond;
    }

    void RowTimes(double[] row, int metrum, out double start, out double length)
    {
        start = ((row[1] - 1) * TICKS_PER_BEAT + (row[0] - 1) * metrum * TICKS_PER_BEAT + row[2]) / TicksPerSecond;
        length = row[3] > 0 ? row[3] / TicksPerSecond : row[3];
    }
}
