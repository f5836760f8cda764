/*
 * Writes one song's score by rule: Compose lays an intro, flattens the sections into one list of
 * bars, then gives each bar bass, drums and organ. Times are counted in quarters, four to a bar,
 * from the bar's start. Each bar also looks at its neighbours in the list, so the order of the
 * sections decides where runs, fills and crashes fall. Power voices the organ chords and PunkDrums
 * the beat.
 */
using Velmora.GuitarGame.Charts;

namespace Velmora.Content.Songs;

/// <summary>"Static Sprint": punk in A major at 162 BPM. Down-picked eighths all the way, octave kicks in the chorus, a climbing run into it.</summary>
internal sealed class StaticSprint : GeneratedSong
{
    static readonly string[] Verse = ["A", "A", "F#m", "F#m", "D", "D", "E", "E"];
    static readonly string[] Chorus = ["D", "E", "A", "F#m", "D", "E", "A", "A"];
    static readonly string[] Bridge = ["F#m", "D", "A", "E", "F#m", "D", "E", "E"];
    const int INTRO = 4;

    public override int Id => 9;
    public override string Name => "StaticSprint";
    public override string Title => "Static Sprint";
    public override string City => "Grit Harbour";
    public override string Key => "A major";
    public override string Feel => "fast punk eighths";
    public override TempoMap Tempo { get; } = TempoMap.Constant(162);

    protected override void Compose(SongScore s)
    {
        for (int bar = 0; bar < INTRO; bar++)
        {
            double q = s.Bar(bar);
            PunkDrums(s, bar, chorus: false, fill: bar == INTRO - 1);
            if (bar % 2 == 0) s.Chord(q, 2, Power(Harmony.Parse("A")), 0.6, KeysSound.Organ);
        }
        // Sections come to 16 + 8 + 16 + 8 + 8 + 16 = 72 bars, so with the intro the closing hit
        // starts at bar index 76.
        var bars = new List<(string Chord, char Part)>();
        void Add(string[] chords, char part, int times)
        {
            for (int t = 0; t < times; t++)
                foreach (string c in chords) bars.Add((c, part));
        }
        Add(Verse, 'V', 2);
        Add(Chorus, 'C', 1);
        Add(Verse, 'V', 2);
        Add(Chorus, 'C', 1);
        Add(Bridge, 'B', 1);
        Add(Chorus, 'C', 2);

        for (int i = 0; i < bars.Count; i++)
        {
            int bar = INTRO + i;
            double q = s.Bar(bar);
            Harmony h = Harmony.Parse(bars[i].Chord);
            char part = bars[i].Part;
            // True only in the last bar before a chorus; a chorus following a chorus gets no run.
            bool intoChorus = i + 1 < bars.Count && bars[i + 1].Part == 'C' && part != 'C';
            int r = h.Bass;
            if (intoChorus)
            {
                // The steps are those of a major scale whatever the chord; verse and bridge both
                // end on E, which suits them. A minor chord there would clash.
                int[] run = [r, r + 2, r + 4, r + 5, r + 7, r + 9, r + 11, r + 12];
                for (int e = 0; e < 8; e++) s.Note(q + e * 0.5, 0.5, run[e], 0.8f + 0.02f * e);
            }
            else if (part == 'B')
            {
                int[] walk = [r, r + 7, r + 12, r + 7];
                for (int b = 0; b < 4; b++) s.Note(q + b, 1, walk[b], b == 0 ? 0.95f : 0.75f);
            }
            else
            {
                for (int e = 0; e < 8; e++)
                {
                    // In a chorus the last two eighths, beat four, jump up an octave.
                    int pitch = part == 'C' && e >= 6 ? r + 12 : r;
                    s.Note(q + e * 0.5, 0.5, pitch, e == 0 ? 0.95f : e % 2 == 0 ? 0.82f : 0.72f);
                }
            }
            PunkDrums(s, bar, chorus: part == 'C', fill: intoChorus);
            // Testing i first keeps bars[i - 1] in range. A repeated section has the same letter,
            // so its second pass gets no crash.
            if (i == 0 || bars[i - 1].Part != part) s.Hit(q, Drum.Crash, 0.75);
            s.Chord(q, part == 'B' ? 4 : 2, Power(h), 0.55, KeysSound.Organ);
            if (part != 'B') s.Chord(q + 2, 2, Power(h), 0.5, KeysSound.Organ);
        }
        double end = s.Bar(INTRO + bars.Count);
        s.Note(end, 4, 33, 1f);
        s.Hit(end, Drum.Kick, 1);
        s.Hit(end, Drum.Crash, 0.9);
        s.Chord(end, 4, Power(Harmony.Parse("A")), 0.6, KeysSound.Organ);
        s.EndQuarter = end + 4;
    }

    /// <summary>Root, fifth and octave: the organ plays it as a guitar plays a power chord.</summary>
    static int[] Power(Harmony h)
    {
        // Folds the root into 45 to 56: root 9 gives 45, root 4 gives (4 - 9 + 12) % 12 = 7, so
        // 52.
        int root = 45 + (h.Root - 9 + 12) % 12;
        return [root, root + 7, root + 12];
    }

    static void PunkDrums(SongScore s, int bar, bool chorus, bool fill)
    {
        double q = s.Bar(bar);
        for (int b = 0; b < 4; b++)
        {
            if (b % 2 == 0 || chorus) s.Hit(q + b, Drum.Kick, b == 0 ? 0.95 : 0.8);
            // The fill brings its own snare on beat four, so the backbeat there is left out to
            // avoid a double hit.
            if (b % 2 == 1 && !(fill && b == 3)) s.Hit(q + b, Drum.Snare, 0.9);
        }
        s.Hit(q + 2.5, Drum.Kick, 0.7);
        for (int e = 0; e < 8; e++)
        {
            // Cymbals stop for beat four, leaving it to the fill's four sixteenths.
            if (fill && e >= 6) continue;
            s.Hit(q + e * 0.5, chorus ? Drum.Ride : Drum.Hat, e % 2 == 0 ? 0.8 : 0.55);
        }
        if (fill)
            for (int r = 0; r < 4; r++) s.Hit(q + 3 + r * 0.25, r < 2 ? Drum.Snare : Drum.Tom, 0.65 + 0.08 * r);
    }
}
