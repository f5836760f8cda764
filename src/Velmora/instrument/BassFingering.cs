namespace Velmora.Guitar;

/// <summary>A note to be fingered: when it sounds (seconds), how long it is held, its pitch and how hard (0 to 1).</summary>
public readonly record struct BassPitch(double Time, double Duration, int Midi, float Velocity = 1f);

/// <summary>
/// A fingered note: its string (0 = G at the top … 3 = E, which is also its lane in the rhythm game, as
/// the Solo keyboard and takes number them), its fret, the pitch it sounds (folded into the bass's range)
/// and by how many octaves it was folded (0 for a note the bass has).
/// </summary>
public readonly record struct FingeredNote(double Time, double Duration, int Midi, int String, int Fret, float Velocity, int FoldedOctaves)
{
    public int Lane => String;

    public double End => Time + Duration;
}

/// <summary>A fingered line and what had to be changed to make it playable.</summary>
public sealed class FingeringResult
{
    public FingeringResult(List<FingeredNote> notes, int folded, int merged, int dropped)
    {
        Notes = notes;
        Folded = folded;
        Merged = merged;
        Dropped = dropped;
    }

    /// <summary>The notes by time of their chord (a single note is a chord of one); a chord's notes from the lowest string (E) up.</summary>
    public List<FingeredNote> Notes { get; }

    /// <summary>Notes the bass does not have, moved by octaves into its range.</summary>
    public int Folded { get; }

    /// <summary>Notes of a chord that doubled another note of it at the same pitch, played once.</summary>
    public int Merged { get; }

    /// <summary>Notes of a chord that no free string could play (more than four, or two only one string has), and notes at no time.</summary>
    public int Dropped { get; }
}

/// <summary>
/// Places a line of pitches on the four strings as a bassist fingers it: the hand sits in a position
/// (one finger per fret over four frets, open strings free), stays there while it can and, when the line
/// leaves it, shifts as rarely and as little as possible, most readily during a rest. The best path
/// through the positions is found for the whole line at once, so a shift is made where it costs least.
/// Notes within <see cref="CHORD_SECONDS"/> of a chord's first note are played together on distinct strings.
/// </summary>
public static class BassFingering
{
    public const int STRINGS = 4;
    public const int HIGHEST_FRET = 24;

    /// <summary>The frets under the hand in one position: the index finger's fret and the three above it.</summary>
    public const int HAND_SPAN = 4;

    /// <summary>Notes this close to a chord's first note sound with it, as the chart builder groups them.</summary>
    public const double CHORD_SECONDS = 0.02;

    /// <summary>Open strings from the top: G2, D2, A1, E1, as MIDI note numbers.</summary>
    public static readonly int[] OpenStrings = [43, 38, 33, 28];

    public static int LowestNote => OpenStrings[STRINGS - 1];

    public static int HighestNote => OpenStrings[0] + HIGHEST_FRET;

    /// <summary>Index-finger frets 1 … 21: the four frets of the last end at the 24th.</summary>
    const int POSITIONS = HIGHEST_FRET - HAND_SPAN + 1;

    const double SHIFT = 1.0;
    const double SHIFT_PER_FRET = 0.3;
    /// <summary>A shift in a rest this long or longer is the easy kind: the hand is free.</summary>
    const double REST_SECONDS = 0.25;
    /// <summary>Every fretted note costs a little, an open string in the low positions less: there it is the easy note.</summary>
    const double FRETTED = 0.1;
    const double OPEN_LOW = 0.05;
    /// <summary>Up the neck an open string is a reach back to the nut: taken where it saves a stretch or a shift.</summary>
    const double OPEN_HIGH = 0.55;
    const int LOW_POSITIONS = 5;
    const double STRETCH = 1.6;
    /// <summary>Lower positions are the home of the bass: a small pull down the neck breaks ties.</summary>
    const double PER_POSITION = 0.02;
    const double OFF_HAND = 6.0;

    /// <summary>The pitch folded by whole octaves into E1 … G4 (fret 24 of the G string), with the octaves moved.</summary>
    public static (int Midi, int Octaves) Fold(int midi)
    {
        int octaves = 0;
        while (midi < LowestNote) { midi += 12; octaves++; }
        while (midi > HighestNote) { midi -= 12; octaves--; }
        return (midi, octaves);
    }

    /// <summary>Fingers <paramref name="pitches"/> (any order; ties kept in input order). Deterministic.</summary>
    public static FingeringResult Finger(IReadOnlyList<BassPitch> pitches)
    {
        int folded = 0, merged = 0, dropped = 0;
        var ordered = new List<(BassPitch Pitch, int Order)>(pitches.Count);
        for (int i = 0; i < pitches.Count; i++)
        {
            BassPitch p = pitches[i];
            // A note at no time cannot be placed in a line: it is left out and counted.
            if (!double.IsFinite(p.Time)) { dropped++; continue; }
            if (!double.IsFinite(p.Duration) || !float.IsFinite(p.Velocity))
                p = p with { Duration = double.IsFinite(p.Duration) ? p.Duration : 0, Velocity = float.IsFinite(p.Velocity) ? p.Velocity : 1f };
            ordered.Add((p, i));
        }
        ordered.Sort((a, b) => a.Pitch.Time != b.Pitch.Time ? a.Pitch.Time.CompareTo(b.Pitch.Time) : a.Order.CompareTo(b.Order));

        // Chords: each note within the window of its group's first note; a pitch twice in a chord sounds once.
        var groups = new List<Group>();
        for (int i = 0; i < ordered.Count;)
        {
            double first = ordered[i].Pitch.Time;
            var members = new List<Member>();
            for (; i < ordered.Count && ordered[i].Pitch.Time - first <= CHORD_SECONDS + 1e-9; i++)
            {
                BassPitch p = ordered[i].Pitch;
                (int midi, int octaves) = Fold(p.Midi);
                if (octaves != 0) folded++;
                int same = members.FindIndex(m => m.Midi == midi);
                if (same >= 0)
                {
                    merged++;
                    Member kept = members[same];
                    members[same] = kept with { Duration = Math.Max(kept.Duration, p.Duration), Velocity = Math.Max(kept.Velocity, p.Velocity) };
                    continue;
                }
                members.Add(new Member(p.Time, Math.Max(0, p.Duration), midi, p.Velocity, octaves));
            }
            // Lowest first: when a chord has more notes than strings, the low ones carry the bass.
            members.Sort((a, b) => a.Midi.CompareTo(b.Midi));
            if (members.Count > STRINGS)
            {
                dropped += members.Count - STRINGS;
                members.RemoveRange(STRINGS, members.Count - STRINGS);
            }
            groups.Add(new Group(members));
        }

        for (int g = 0; g < groups.Count; g++) dropped += groups[g].Prepare();

        // The best path through the hand positions (a Viterbi search over groups × positions).
        int n = groups.Count;
        var cost = new double[POSITIONS];
        var next = new double[POSITIONS];
        var from = new int[n, POSITIONS];
        for (int p = 0; p < POSITIONS; p++) cost[p] = groups.Count > 0 ? groups[0].Cost(p + 1) : 0;
        for (int g = 1; g < n; g++)
        {
            double rest = groups[g].Start - groups[g - 1].End;
            double shiftScale = rest >= REST_SECONDS ? 0.4 : 1.0;
            for (int p = 0; p < POSITIONS; p++)
            {
                double here = groups[g].Cost(p + 1);
                double best = double.MaxValue;
                int bestFrom = p;
                for (int q = 0; q < POSITIONS; q++)
                {
                    double c = cost[q] + (q == p ? 0 : shiftScale * (SHIFT + SHIFT_PER_FRET * Math.Abs(q - p)));
                    if (c < best) { best = c; bestFrom = q; }
                }
                next[p] = best + here;
                from[g, p] = bestFrom;
            }
            (cost, next) = (next, cost);
        }

        var notes = new List<FingeredNote>(ordered.Count);
        if (n == 0) return new FingeringResult(notes, folded, merged, dropped);
        int at = 0;
        for (int p = 1; p < POSITIONS; p++) if (cost[p] < cost[at]) at = p;
        var positions = new int[n];
        for (int g = n - 1; g >= 0; g--)
        {
            positions[g] = at + 1;
            at = from[g, at];
        }
        for (int g = 0; g < n; g++) groups[g].Emit(positions[g], notes);
        return new FingeringResult(notes, folded, merged, dropped);
    }

    readonly record struct Member(double Time, double Duration, int Midi, float Velocity, int Octaves);

    /// <summary>The string and fret choices of one note or chord, and the cheapest of them in each position.</summary>
    sealed class Group(List<Member> members)
    {
        readonly List<Member> members = members;
        double[]? costs;
        int[][]? strings;

        public double Start => members.Count > 0 ? members.Min(m => m.Time) : 0;

        public double End => members.Count > 0 ? members.Max(m => m.Time + m.Duration) : 0;

        /// <summary>Settles the best strings for every position; returns how many notes no string could take.</summary>
        public int Prepare()
        {
            costs = new double[POSITIONS + 1];
            strings = new int[POSITIONS + 1][];
            int dropped = 0;
            while (true)
            {
                bool any = false;
                for (int p = 1; p <= POSITIONS; p++)
                {
                    var choice = new int[members.Count];
                    var best = new int[members.Count];
                    double bestCost = double.MaxValue;
                    Search(p, 0, 0, 0.0, choice, best, ref bestCost);
                    costs[p] = bestCost;
                    strings[p] = best;
                    any |= bestCost < double.MaxValue;
                }
                if (any || members.Count <= 1) break;
                // Two notes that only one string has (E1 and F1): the higher gives way.
                members.RemoveAt(members.Count - 1);
                dropped++;
            }
            return dropped;
        }

        public double Cost(int position) => costs![position];

        void Search(int position, int index, int used, double sum, int[] choice, int[] best, ref double bestCost)
        {
            if (sum >= bestCost) return;
            if (index == members.Count)
            {
                bestCost = sum;
                choice.CopyTo(best, 0);
                return;
            }
            int midi = members[index].Midi;
            for (int s = STRINGS - 1; s >= 0; s--)
            {
                if ((used & (1 << s)) != 0) continue;
                int fret = midi - OpenStrings[s];
                if (fret < 0 || fret > HIGHEST_FRET) continue;
                choice[index] = s;
                Search(position, index + 1, used | (1 << s), sum + PlaceCost(position, fret), choice, best, ref bestCost);
            }
        }

        static double PlaceCost(int position, int fret)
        {
            double c = PER_POSITION * position;
            if (fret == 0) return c + (position <= LOW_POSITIONS ? OPEN_LOW : OPEN_HIGH);
            c += FRETTED;
            if (fret >= position && fret < position + HAND_SPAN) return c;
            // A finger reaching one fret past the hand, or the hand leaving for one note and coming back.
            int reach = fret < position ? position - fret : fret - (position + HAND_SPAN - 1);
            return c + (reach == 1 ? STRETCH : OFF_HAND + SHIFT_PER_FRET * reach);
        }

        public void Emit(int position, List<FingeredNote> notes)
        {
            int[] chosen = strings![position];
            int start = notes.Count;
            for (int i = 0; i < members.Count; i++)
            {
                Member m = members[i];
                int s = chosen[i];
                notes.Add(new FingeredNote(m.Time, m.Duration, m.Midi, s, m.Midi - OpenStrings[s], m.Velocity, m.Octaves));
            }
            // A chord's notes from the lowest string up (string 3 first), as the charts write them.
            notes.Sort(start, notes.Count - start, LowestStringFirst.Instance);
        }
    }

    sealed class LowestStringFirst : IComparer<FingeredNote>
    {
        public static readonly LowestStringFirst Instance = new();

        public int Compare(FingeredNote a, FingeredNote b) => b.String.CompareTo(a.String);
    }
}
