/*
 * Writes a 50-bar funk tune into the score, which the base class asks for once and then fingers,
 * charts and renders. Compose lays two bars of drums alone, flattens the form into one chord per
 * bar, and gives each bar a bass figure, drums and chord stabs before a closing hit. Positions are
 * in quarter notes from the bar's start, so a sixteenth step is multiplied by 0.25.
 */
using Velmora.GuitarGame.Charts;

namespace Velmora.Content.Songs;

/// <summary>
/// "Copper Wire": funk in F# minor at 104 BPM. Sixteenth-note bass with ghosted dead notes between the
/// accents, octave pops, and a run into every turn; the drums ghost on the snare and the keys stab off the beat.
/// </summary>
internal sealed class CopperWire : GeneratedSong
{
    /// <summary>
    /// Each section must stay eight chords long, because Compose finds the turns and crashes by
    /// counting bars in eights.
    /// </summary>
    static readonly string[] A = ["F#m7", "F#m7", "B7", "B7", "F#m7", "F#m7", "D7", "C#7"];
    static readonly string[] B = ["Dmaj7", "C#m7", "Bm7", "C#7", "Dmaj7", "C#m7", "Bm7", "C#7"];
    const string FORM = "AABABA";
    const int INTRO = 2;
    /// <summary>
    /// Doubles as a marker: a bass note with exactly this velocity is played as a short dead note,
    /// whatever length it lists.
    /// </summary>
    const float GHOST = 0.3f;

    public override int Id => 8;
    public override string Name => "CopperWire";
    public override string Title => "Copper Wire";
    public override string City => "Lamplight Row";
    public override string Key => "F# minor";
    public override string Feel => "funk sixteenths with ghost notes";
    public override TempoMap Tempo { get; } = TempoMap.Constant(104);
    public override float NoteLongThreshold => 0.7f;

    protected override void Compose(SongScore s)
    {
        for (int bar = 0; bar < INTRO; bar++) FunkDrums(s, bar, fill: bar == INTRO - 1);
        var bars = new List<(string Chord, char Section)>();
        foreach (char section in FORM)
            foreach (string c in section == 'A' ? A : B) bars.Add((c, section));
        for (int i = 0; i < bars.Count; i++)
        {
            // Phrase tests use i, which leaves out the intro, so changing INTRO does not shift the
            // figures.
            int bar = INTRO + i;
            double q = s.Bar(bar);
            Harmony h = Harmony.Parse(bars[i].Chord);
            int r = h.Bass;
            // A negative Seventh falls back to ten semitones above the root.
            int sev = r + (h.Seventh >= 0 ? h.Seventh : 10);
            // (sixteenth, length in sixteenths, pitch, velocity)
            (int, int, int, float)[] line;
            // Tested before the parity of i, since the eighth bar is odd too. Its last note is r +
            // 11 unless that passes 52, when the same note an octave lower is used: r = 41 gives
            // 52, r = 42 gives 41.
            if (i % 8 == 7)
                line = [(0, 2, r, 1f), (3, 1, r, GHOST), (4, 1, r + 12, 0.85f), (6, 2, sev, 0.8f),
                        (8, 1, r + 7, 0.85f), (9, 1, r + 5, 0.75f), (10, 1, r + h.Third, 0.75f), (11, 1, r + 2, 0.7f),
                        (12, 1, r, 0.9f), (13, 1, r, GHOST), (14, 1, r + 12, 0.85f), (15, 1, r + 11 > 52 ? r - 1 : r + 11, 0.75f)];
            else if (i % 2 == 0)
                line = [(0, 2, r, 1f), (2, 1, r, GHOST), (3, 1, r + 12, 0.8f), (5, 1, r, GHOST), (6, 1, sev, 0.82f),
                        (7, 1, r + 12, 0.7f), (8, 2, r, 0.9f), (10, 1, r + 7, 0.78f), (11, 1, r, GHOST), (13, 1, r, GHOST),
                        (14, 1, r + 12, 0.88f), (15, 1, sev, 0.72f)];
            else
                line = [(0, 3, r, 1f), (3, 1, r + 7, 0.72f), (4, 1, r, GHOST), (6, 1, r + 12, 0.88f), (7, 1, sev, 0.7f),
                        (9, 1, r, GHOST), (10, 1, r + h.Third, 0.8f), (11, 1, r + h.Fifth, 0.72f), (12, 2, r + 7, 0.86f),
                        (14, 1, r, GHOST), (15, 1, r + 12 - 2, 0.72f)];
            foreach ((int step, int length, int pitch, float velocity) in line)
                s.Note(q + step * 0.25, velocity == GHOST ? 0.2 : length * 0.25, pitch, velocity);

            FunkDrums(s, bar, fill: i % 8 == 7);
            bool bridge = bars[i].Section == 'B';
            if (bridge) s.Chord(q, 4, h, 0.28, KeysSound.Organ);
            // No stab falls on a beat (steps 0, 4, 8, 12), and the two rhythms alternate with the
            // bass figures.
            foreach (int step in i % 2 == 0 ? new[] { 2, 7, 10, 14 } : new[] { 3, 6, 11 })
                s.Chord(q + step * 0.25, 0.2, h, 0.5);
            if (i % 8 == 0) s.Hit(q, Drum.Crash, 0.5);
        }
        // The downbeat after the last chord bar; the final chord starts at 0.75 and lasts 3, so it
        // ends within the four quarters counted here.
        double end = s.Bar(INTRO + bars.Count);
        s.Note(end, 0.25, 30, 1f);
        s.Note(end + 0.75, 3, 42, 0.95f);
        s.Hit(end, Drum.Kick, 0.9);
        s.Hit(end, Drum.Crash, 0.8);
        s.Hit(end + 0.75, Drum.Snare, 0.8);
        s.Chord(end + 0.75, 3, Harmony.Parse("F#m7"), 0.55);
        s.EndQuarter = end + 4;
    }

    /// <summary>Sixteenth hats with the eighths leaned on, the back beat with ghosted snares around it, a busy kick.</summary>
    static void FunkDrums(SongScore s, int bar, bool fill)
    {
        double q = s.Bar(bar);
        foreach (int step in new[] { 0, 3, 6, 10 }) s.Hit(q + step * 0.25, Drum.Kick, step == 0 ? 0.95 : 0.75);
        s.Hit(q + 1, Drum.Snare, 0.85);
        s.Hit(q + 3, Drum.Snare, 0.9);
        foreach (int step in new[] { 7, 9, 15 }) s.Hit(q + step * 0.25, Drum.Snare, 0.16);
        for (int step = 0; step < 16; step++)
        {
            // The hats stop for the last beat to leave room for the fill below.
            if (fill && step >= 12) continue;
            s.Hit(q + step * 0.25, step == 14 && !fill ? Drum.OpenHat : Drum.Hat, step % 2 == 0 ? 0.7 : 0.38);
        }
        // Snare and tom alternate over steps 12 to 15, rising from 0.5 to 0.74.
        if (fill)
            for (int r = 12; r < 16; r++) s.Hit(q + r * 0.25, r % 2 == 0 ? Drum.Snare : Drum.Tom, 0.5 + 0.08 * (r - 12));
    }
}
