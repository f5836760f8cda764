/*
 * Builds the whole arrangement as one list of chords tagged by part, then turns each entry into a
 * bar of bass, drums and keys. The part tag chooses the bass figure and the keys, and a change of
 * tag between neighbouring bars triggers the drum fill and the crash. RockDrums serves both the
 * intro and the listed bars. The tempo change is fixed separately by bar number, so it has to
 * agree with the order in which Compose adds the parts.
 */
using Velmora.GuitarGame.Charts;

namespace Velmora.Content.Songs;

/// <summary>
/// "Signal Fire": rock in D major. The verse drives eighths at 116 BPM; at the first chorus the band pushes
/// on to 136 and the bass opens into root, fifth and octave.
/// </summary>
internal sealed class SignalFire : GeneratedSong
{
    static readonly string[] Verse = ["D", "D", "Bm", "Bm", "G", "G", "A", "A"];
    static readonly string[] Pre = ["G", "A", "Bm", "A"];
    static readonly string[] Chorus = ["D", "A", "Bm", "G"];
    /// <summary>
    /// Lengthening the intro moves the tempo change with it, since CHANGE_BAR is built from this.
    /// </summary>
    const int INTRO = 2;
    /// <summary>The first chorus's bar: from it on the song runs at <see cref="FAST"/>.</summary>
    const int CHANGE_BAR = INTRO + 16 + 4;
    const double SLOW = 116, FAST = 136;

    public override int Id => 7;
    public override string Name => "SignalFire";
    public override string Title => "Signal Fire";
    public override string City => "Cinder Hill";
    public override string Key => "D major";
    public override string Feel => "rock, speeding up at the chorus";
    /// <summary>
    /// Positions are in quarter notes, so bar 22 becomes quarter 88. No later entry slows it again,
    /// so the second verse also runs at FAST.
    /// </summary>
    public override TempoMap Tempo { get; } = new([(0, SLOW), (CHANGE_BAR * 4, FAST)]);

    protected override void Compose(SongScore s)
    {
        for (int bar = 0; bar < INTRO; bar++)
        {
            RockDrums(s, bar, chorus: false, fill: bar == INTRO - 1);
            s.Chord(s.Bar(bar), 4, Harmony.Parse("D"), 0.35, KeysSound.Organ);
        }
        var bars = new List<(string Chord, char Part)>();
        void Add(string[] chords, char part, int times)
        {
            for (int t = 0; t < times; t++)
                foreach (string c in chords) bars.Add((c, part));
        }
        Add(Verse, 'V', 2);
        Add(Pre, 'P', 1);
        Add(Chorus, 'C', 4);
        Add(Verse, 'V', 1);
        Add(Chorus, 'C', 4);

        for (int i = 0; i < bars.Count; i++)
        {
            int bar = INTRO + i;
            double q = s.Bar(bar);
            Harmony h = Harmony.Parse(bars[i].Chord);
            char part = bars[i].Part;
            // Repeats of a part share its tag, so the opening sixteen verse bars count as one run
            // with a single fill at their end. Testing the count first keeps the look-ahead inside
            // the list.
            bool last = i + 1 == bars.Count || bars[i + 1].Part != part;
            int r = h.Bass;
            switch (part)
            {
                case 'V':
                    for (int e = 0; e < 8; e++)
                    {
                        // Verse chords come in pairs and both verse runs start at an even i, so
                        // odd bars are the second of a pair. Their last two eighths climb away
                        // from the root: on D, 38 gives way to 50 and 48.
                        int pitch = e == 6 && i % 2 == 1 ? r + 12 : e == 7 && i % 2 == 1 ? r + 10 : r;
                        s.Note(q + e * 0.5, 0.5, pitch, e % 2 == 0 ? 0.85f : 0.68f);
                    }
                    break;
                case 'P':
                    s.Note(q, 1, r, 0.95f);
                    s.Note(q + 1, 1, r, 0.75f);
                    s.Note(q + 2, 1, r + 7, 0.85f);
                    // The last bar, on A, steps up to 42 instead of repeating the fifth at 40.
                    s.Note(q + 3, 1, last ? r + 9 : r + 7, 0.75f);
                    break;
                default:
                    int[] open = [r, r, r + 7, r + 12, r, r + 7, r + 12, r + 7];
                    for (int e = 0; e < 8; e++) s.Note(q + e * 0.5, 0.5, open[e], e == 0 ? 0.95f : e % 2 == 0 ? 0.82f : 0.66f);
                    break;
            }
            RockDrums(s, bar, chorus: part == 'C', fill: last);
            // The i == 0 test comes first so that bars[i - 1] is never read before the list
            // starts.
            if (i == 0 || bars[i - 1].Part != part) s.Hit(q, Drum.Crash, 0.65);
            s.Chord(q, 4, h, part == 'C' ? 0.45 : 0.32, KeysSound.Organ);
            if (part == 'C')
            {
                s.Chord(q, 0.5, h, 0.6);
                // This second stab lands with the chorus kick at 1.5.
                s.Chord(q + 1.5, 0.5, h, 0.55);
            }
        }
        double end = s.Bar(INTRO + bars.Count);
        s.Note(end, 4, 38, 0.95f);
        s.Hit(end, Drum.Kick, 0.95);
        s.Hit(end, Drum.Crash, 0.8);
        s.Chord(end, 4, Harmony.Parse("D"), 0.5, KeysSound.Organ);
        s.EndQuarter = end + 4;
    }

    static void RockDrums(SongScore s, int bar, bool chorus, bool fill)
    {
        double q = s.Bar(bar);
        s.Hit(q, Drum.Kick, 0.95);
        s.Hit(q + (chorus ? 1.5 : 2.5), Drum.Kick, 0.75);
        s.Hit(q + 2, Drum.Kick, 0.85);
        s.Hit(q + 1, Drum.Snare, 0.85);
        // A fill starts with its own snare on beat four, so the back beat is left out to avoid
        // doubling it.
        if (!fill) s.Hit(q + 3, Drum.Snare, 0.9);
        for (int e = 0; e < 8; e++)
        {
            // Eighths 6 and 7 cover beat four, which the cymbals leave to the fill.
            if (fill && e >= 6) continue;
            if (chorus) { if (e % 2 == 0) s.Hit(q + e * 0.5, Drum.Ride, 0.8); }
            else s.Hit(q + e * 0.5, Drum.Hat, e % 2 == 0 ? 0.7 : 0.45);
        }
        // Four sixteenths, two snare then two tom, swell from 0.6 to 0.84 into the next bar.
        if (fill)
            for (int r = 0; r < 4; r++) s.Hit(q + 3 + r * 0.25, r < 2 ? Drum.Snare : Drum.Tom, 0.6 + 0.08 * r);
    }
}
