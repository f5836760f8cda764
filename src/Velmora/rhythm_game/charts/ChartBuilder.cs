using Velmora.GuitarGame.Game;
using Velmora.Guitar;

namespace Velmora.GuitarGame.Charts;

/// <summary>One note of a built chart: its hit time, how long it is held (written as its Note Off) and its lane.</summary>
public readonly record struct ChartNote(double Time, double Length, int Lane, int Midi, float Velocity);

/// <summary>
/// Turns a fingered bass line into the Easy, Normal and Hard charts, each a Standard MIDI File the game's
/// <see cref="MidiController"/> reads: one track holding the tempo, the meter and a note per chart note
/// on the key of its lane. Hard keeps every note. Normal and Easy keep the strongest notes first
/// (downbeats, then beats, accents, held notes, chords) and never two notes closer than their gap; ghost
/// notes are Hard's alone. Notes within <see cref="CHORD_SECONDS"/> of a chord's first note are written at
/// its time so the game plays them as one chord; notes held for the long-note threshold are long notes,
/// each let go before the next note comes. The same line always makes the same charts.
/// </summary>
public sealed class ChartBuilder
{
    /// <summary>Least time between two hit times of Normal and Easy charts (a chord is one hit).</summary>
    public const double NORMAL_GAP = 0.25;
    public const double EASY_GAP = 0.5;

    /// <summary>
    /// At most this share of the hits of the chart above: a slow line whose every note is far enough apart
    /// still gets an easier chart, its weakest kind of note (the off-beats, then the lesser beats) going first.
    /// </summary>
    public const double NORMAL_SHARE = 0.75;
    public const double EASY_SHARE = 0.6;

    /// <summary>The notes of a chord Normal keeps (the lowest ones); Easy plays a chord's lowest note alone.</summary>
    public const int NORMAL_CHORD_NOTES = 2;

    /// <summary>Notes played softer than this are ghost notes: felt in the groove, charted on Hard only.</summary>
    public const float GHOST_VELOCITY = 0.45f;

    /// <summary>A held note ends at least this long before the next hit on Hard; Normal and Easy leave half their gap.</summary>
    public const double HARD_RELEASE = 0.05;

    /// <summary>A note this much harder than the line's middle velocity is an accent, kept as surely as a downbeat.</summary>
    public const float ACCENT_ABOVE = 0.15f;

    public const double CHORD_SECONDS = MidiController.CHORD_QUANTIZATION;
    public const int TICKS_PER_QUARTER = 960;

    /// <summary>The key of each lane (string 0 = G … 3 = E), as <see cref="MidiController"/> maps keys to strings.</summary>
    static readonly int[] LaneKeys = [52, 49, 50, 51];

    // Hits of two chords a little further apart than the game's chord window, so rounding to ticks never joins them.
    const double GROUP_SEPARATION = CHORD_SECONDS + 0.0006;

    readonly TempoMap tempo;
    readonly float noteLongThreshold;
    readonly string title;
    readonly List<ChartNote>[] charts = new List<ChartNote>[3];
    float accentVelocity = 1f;

    /// <param name="notes">the fingered line (any order)</param>
    /// <param name="tempo">the song's tempo and meter: it weighs the notes and is written into the charts</param>
    /// <param name="noteLongThreshold">the song's long-note threshold in seconds</param>
    /// <param name="title">the name of the charts' track</param>
    public ChartBuilder(IReadOnlyList<FingeredNote> notes, TempoMap tempo, float noteLongThreshold, string title)
    {
        this.tempo = tempo;
        this.noteLongThreshold = noteLongThreshold;
        this.title = title;
        List<Hit> hits = Group(notes);
        accentVelocity = AccentVelocity(hits);
        charts[(int)GameModel.DifficultyLevels.Hard] = Lay(hits, 0, HARD_RELEASE);
        List<Hit> normal = Thin(hits, NORMAL_GAP, NORMAL_CHORD_NOTES, NORMAL_SHARE);
        charts[(int)GameModel.DifficultyLevels.Normal] = Lay(normal, NORMAL_GAP, NORMAL_GAP / 2);
        // Easy is thinned from Normal: each easier chart is a part of the harder one.
        charts[(int)GameModel.DifficultyLevels.Easy] = Lay(Thin(normal, EASY_GAP, 1, EASY_SHARE), EASY_GAP, EASY_GAP / 2);
    }

    public static int LaneKey(int lane) => LaneKeys[Math.Clamp(lane, 0, LaneKeys.Length - 1)];

    public static double MinimumGap(GameModel.DifficultyLevels difficulty) => difficulty switch
    {
        GameModel.DifficultyLevels.Easy => EASY_GAP,
        GameModel.DifficultyLevels.Normal => NORMAL_GAP,
        _ => 0,
    };

    /// <summary>The end of a chart's resource name, as the game asks for it: "light.mid", "medium.mid", "hard.mid".</summary>
    public static string FileSuffix(GameModel.DifficultyLevels difficulty) => difficulty switch
    {
        GameModel.DifficultyLevels.Easy => "light.mid",
        GameModel.DifficultyLevels.Normal => "medium.mid",
        _ => "hard.mid",
    };

    /// <summary>The notes of a difficulty's chart in the order they are written (time, then lane from the E string).</summary>
    public IReadOnlyList<ChartNote> Notes(GameModel.DifficultyLevels difficulty) => charts[(int)difficulty];

    /// <summary>The chart's hits: single notes and chords count once each.</summary>
    public int HitCount(GameModel.DifficultyLevels difficulty)
    {
        List<ChartNote> chart = charts[(int)difficulty];
        int count = 0;
        for (int i = 0; i < chart.Count; i++)
            if (i == 0 || chart[i].Time != chart[i - 1].Time) count++;
        return count;
    }

    /// <summary>Notes joined into a hit with the rule of the game's chord window (each within it of the hit's first note).</summary>
    static List<Hit> Group(IReadOnlyList<FingeredNote> notes)
    {
        var sorted = new List<(FingeredNote Note, int Order)>(notes.Count);
        for (int i = 0; i < notes.Count; i++) sorted.Add((notes[i], i));
        sorted.Sort((a, b) => a.Note.Time != b.Note.Time ? a.Note.Time.CompareTo(b.Note.Time) : a.Order.CompareTo(b.Order));
        var hits = new List<Hit>();
        for (int i = 0; i < sorted.Count;)
        {
            double first = sorted[i].Note.Time;
            var parts = new List<FingeredNote>();
            for (; i < sorted.Count && sorted[i].Note.Time - first <= CHORD_SECONDS + 1e-9; i++) parts.Add(sorted[i].Note);
            // One note per lane: a second note on a lane already sounding in the chord cannot be tapped apart.
            var lanes = new List<FingeredNote>();
            for (int p = 0; p < parts.Count; p++)
                if (lanes.FindIndex(n => n.Lane == parts[p].Lane) < 0) lanes.Add(parts[p]);
            lanes.Sort((a, b) => b.Lane.CompareTo(a.Lane));
            hits.Add(new Hit(first, lanes));
        }
        return hits;
    }

    /// <summary>An accent stands out of the line: played clearly harder than its usual note.</summary>
    static float AccentVelocity(List<Hit> hits)
    {
        var velocities = new List<float>(hits.Count);
        foreach (Hit h in hits)
            if (h.Velocity >= GHOST_VELOCITY) velocities.Add(h.Velocity);
        if (velocities.Count == 0) return 1f;
        velocities.Sort();
        return Math.Max(0.7f, velocities[velocities.Count / 2] + ACCENT_ABOVE);
    }

    /// <summary>The strongest hits first, each kept when no kept hit lies within <paramref name="gap"/> of it.</summary>
    List<Hit> Thin(List<Hit> hits, double gap, int chordNotes, double share)
    {
        var order = new List<(int Index, double Weight)>(hits.Count);
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].Velocity < GHOST_VELOCITY) continue;
            order.Add((i, Weight(hits[i])));
        }
        order.Sort((a, b) => a.Weight != b.Weight ? b.Weight.CompareTo(a.Weight) : a.Index.CompareTo(b.Index));
        var keptTimes = new List<double>();
        var kept = new bool[hits.Count];
        foreach ((int index, _) in order)
        {
            double t = hits[index].Time;
            int at = keptTimes.BinarySearch(t);
            if (at < 0) at = ~at;
            bool room = (at == 0 || t - keptTimes[at - 1] >= gap - 1e-9) && (at == keptTimes.Count || keptTimes[at] - t >= gap - 1e-9);
            if (!room) continue;
            keptTimes.Insert(at, t);
            kept[index] = true;
        }
        LeaveShare(hits, kept, (int)Math.Floor(hits.Count * share));
        var result = new List<Hit>();
        for (int i = 0; i < hits.Count; i++)
        {
            if (!kept[i]) continue;
            Hit h = hits[i];
            result.Add(h.Notes.Count <= chordNotes ? h : new Hit(h.Time, h.Notes.GetRange(0, chordNotes)));
        }
        return result;
    }

    /// <summary>
    /// Drops kept hits until at most <paramref name="most"/> remain: the weakest kind (its place in the bar, accent,
    /// hold, chord) first and whole; of the last kind touched, evenly spread ones, so the chart thins evenly.
    /// </summary>
    void LeaveShare(List<Hit> hits, bool[] kept, int most)
    {
        int count = 0;
        var kinds = new SortedDictionary<double, List<int>>();
        for (int i = 0; i < hits.Count; i++)
        {
            if (!kept[i]) continue;
            count++;
            double kind = Math.Round(Weight(hits[i]) - 3 * hits[i].Velocity, 6);
            if (!kinds.TryGetValue(kind, out List<int>? members)) kinds[kind] = members = new List<int>();
            members.Add(i);
        }
        int need = count - Math.Max(1, most);
        foreach (List<int> members in kinds.Values)
        {
            if (need <= 0) break;
            if (members.Count <= need)
            {
                foreach (int i in members) kept[i] = false;
                need -= members.Count;
                continue;
            }
            for (int k = 0; k < need; k++) kept[members[(int)((k + 0.5) * members.Count / need)]] = false;
            need = 0;
        }
    }

    /// <summary>How much a hit carries the line: where it falls in the bar, how hard it is played, whether it is held or a chord.</summary>
    double Weight(Hit hit)
    {
        double q = tempo.QuarterAt(hit.Time);
        double w = 0;
        if (OnGrid(q, tempo.QuartersPerBar)) w += 8;
        else if (OnGrid(q, tempo.QuartersPerBar / 2) && tempo.BeatsPerBar % 2 == 0 && tempo.QuartersPerBeat * 2 < tempo.QuartersPerBar) w += 5;
        else if (OnGrid(q, tempo.QuartersPerBeat)) w += 4;
        else if (OnGrid(q, 0.5)) w += 2;
        else if (OnGrid(q, 0.25)) w += 0.5;
        w += 3 * hit.Velocity;
        if (hit.Velocity >= accentVelocity - 1e-4f) w += 6;
        if ((float)hit.Duration >= noteLongThreshold) w += 2;
        if (hit.Notes.Count > 1) w += 1;
        return w;
    }

    /// <summary>On the grid within a thirtieth of a quarter note: played lines lean a little off the beat.</summary>
    static bool OnGrid(double quarter, double step)
    {
        double r = quarter / step - Math.Round(quarter / step);
        return Math.Abs(r * step) < 1.0 / 30;
    }

    /// <summary>The notes of the kept hits with their held lengths settled: each held note lets go before the next hit.</summary>
    List<ChartNote> Lay(List<Hit> hits, double gap, double release)
    {
        var chart = new List<ChartNote>();
        double previous = double.NegativeInfinity;
        for (int i = 0; i < hits.Count; i++)
        {
            Hit h = hits[i];
            double time = Math.Max(h.Time, previous + Math.Max(GROUP_SEPARATION, gap));
            previous = time;
            double nextHit = i + 1 < hits.Count ? hits[i + 1].Time : double.PositiveInfinity;
            // The chord's parts share the held length of its lowest note: the game holds a chord as one.
            double held = Math.Min(h.Notes[0].Duration, nextHit - release - time);
            // Compared as the game compares it, in single precision.
            double length = (float)held >= noteLongThreshold
                ? Math.Max(held, noteLongThreshold + 0.002)
                : Math.Clamp(held, 0.01, Math.Max(0.01, noteLongThreshold - 0.01));
            for (int p = 0; p < h.Notes.Count; p++)
                chart.Add(new ChartNote(time, length, h.Notes[p].Lane, h.Notes[p].Midi, h.Notes[p].Velocity));
        }
        return chart;
    }

    /// <summary>The chart of a difficulty as a Standard MIDI File (format 0: one track with tempo, meter and notes).</summary>
    public byte[] Midi(GameModel.DifficultyLevels difficulty)
    {
        // Ticks follow the tempos as written (whole microseconds), so the game reads back the seconds laid here.
        var written = new List<(long Tick, int Tempo)>();
        var exact = new List<(double Quarter, double Bpm)>();
        foreach ((double quarter, double bpm) in tempo.Changes)
        {
            long tick = (long)Math.Round(quarter * TICKS_PER_QUARTER);
            int micro = Math.Clamp((int)Math.Round(60_000_000 / bpm), 1, 0xFFFFFF);
            if (written.Count > 0 && written[^1].Tick == tick) written.RemoveAt(written.Count - 1);
            written.Add((tick, micro));
        }
        foreach ((long tick, int micro) in written) exact.Add((tick / (double)TICKS_PER_QUARTER, 60_000_000.0 / micro));
        var map = new TempoMap(exact, tempo.BeatsPerBar, tempo.BeatUnit);

        var events = new List<(long Tick, int Order, byte[] Bytes)>();
        byte[] name = System.Text.Encoding.UTF8.GetBytes(title.Length > 100 ? title[..100] : title);
        events.Add((0, 0, StandardMidiWriter.Meta(0x03, name)));
        events.Add((0, 1, StandardMidiWriter.Meta(0x58, [(byte)tempo.BeatsPerBar, (byte)Math.Log2(tempo.BeatUnit), 24, 8])));
        foreach ((long tick, int micro) in written)
            events.Add((tick, 2, StandardMidiWriter.Meta(0x51, [(byte)(micro >> 16), (byte)(micro >> 8), (byte)micro])));
        foreach (ChartNote n in charts[(int)difficulty])
        {
            long on = (long)Math.Round(map.QuarterAt(n.Time) * TICKS_PER_QUARTER);
            long off = Math.Max(on + 1, (long)Math.Round(map.QuarterAt(n.Time + n.Length) * TICKS_PER_QUARTER));
            byte key = (byte)LaneKey(n.Lane);
            byte velocity = (byte)Math.Clamp((int)Math.Round(n.Velocity * 127), 1, 127);
            // Offs before ons at a shared tick: a note that ends where the next on its key begins stays paired.
            events.Add((on, 4, [0x90, key, velocity]));
            events.Add((off, 3, [0x80, key, 0]));
        }
        // The writer's order is stable: a chord's notes stay from the lowest string up, as the game lists its parts.
        using var file = new MemoryStream();
        StandardMidiWriter.WriteHeader(file, format: 0, tracks: 1, TICKS_PER_QUARTER);
        StandardMidiWriter.WriteTrack(file, events);
        return file.ToArray();
    }

    /// <summary>One hit: a note, or a chord's notes from the lowest lane string (E) up.</summary>
    sealed class Hit(double time, List<FingeredNote> notes)
    {
        public double Time { get; } = time;
        public List<FingeredNote> Notes { get; } = notes;
        public float Velocity => Notes.Max(n => n.Velocity);
        public double Duration => Notes[0].Duration;
    }
}
