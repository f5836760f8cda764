/*
 * Writes a fixed arrangement into the score it is given, with no randomness. Compose lays an
 * intro, flattens the form into one list of chords tagged with their section, then walks it bar by
 * bar, placing bass, drums and keys. Arpeggio supplies the piano for the intro and each listed
 * bar. Positions are quarter notes, so a bar spans 3 and its second felt beat falls at 1.5.
 */
using Velmora.GuitarGame.Charts;

namespace Velmora.Content.Songs;

/// <summary>"Quiet Lighthouse": a ballad in 6/8, D major, two slow beats of 70 to the bar over rolling piano.</summary>
internal sealed class QuietLighthouse : GeneratedSong
{
    static readonly string[] A = ["D", "A", "Bm", "G", "D", "A", "G", "A"];
    static readonly string[] B = ["Em", "G", "D", "Bm", "Em", "G", "A", "A"];
    /// <summary>
    /// Each letter picks an eight-bar array, so six letters give 48 bars; the i % 8 tests in
    /// Compose rely on that length.
    /// </summary>
    const string FORM = "AABABA";
    const int INTRO = 2;

    public override int Id => 3;
    public override string Name => "QuietLighthouse";
    public override string Title => "Quiet Lighthouse";
    public override string City => "Kestrel Point";
    public override string Key => "D major";
    public override string Feel => "6/8 ballad";
    // A quarter note at 105 is a dotted quarter, the felt beat, at 70.
    public override TempoMap Tempo { get; } = TempoMap.Constant(105, 6, 8);
    public override float NoteLongThreshold => 0.8f;

    protected override void Compose(SongScore s)
    {
        for (int bar = 0; bar < INTRO; bar++) Arpeggio(s, bar, Harmony.Parse("D"), 0.45);
        s.Hit(s.Bar(1) + 1.5, Drum.Ride, 0.5);
        var bars = new List<(string Chord, char Section)>();
        foreach (char section in FORM)
            foreach (string c in section == 'A' ? A : B) bars.Add((c, section));
        for (int i = 0; i < bars.Count; i++)
        {
            int bar = INTRO + i;
            double q = s.Bar(bar);
            Harmony h = Harmony.Parse(bars[i].Chord);
            bool b = bars[i].Section == 'B';
            // Only Em is lifted here: its root 28 becomes 40, while G stays at 31.
            int r = h.Bass < 30 ? h.Bass + 12 : h.Bass;
            if (i % 8 == 7)
            {
                s.Note(q, 3, r, 0.9f);
            }
            else if (i % 2 == 0)
            {
                s.Note(q, 1.5, r, 0.9f);
                s.Note(q + 1.5, 1, r + 7, 0.75f);
                s.Note(q + 2.5, 0.5, r + 12, 0.6f);
            }
            else
            {
                s.Note(q, 1, r, 0.85f);
                // The chord's own third keeps this passing note right in major and minor: A gives
                // 33, 37, 40.
                s.Note(q + 1, 0.5, r + h.Third, 0.6f);
                s.Note(q + 1.5, 1.5, r + 7, 0.8f);
            }

            Arpeggio(s, bar, h, b ? 0.5 : 0.42);
            if (b) s.Chord(q, 3, h, 0.28, KeysSound.Organ);
            s.Hit(q, Drum.Kick, 0.75);
            s.Hit(q + 1.5, b ? Drum.Snare : Drum.SideStick, b ? 0.45 : 0.6);
            if (b) s.Hit(q + 2.5, Drum.Kick, 0.45);
            // Accents on eighths 0 and 3 mark the two felt beats.
            for (int e = 0; e < 6; e++) s.Hit(q + e * 0.5, Drum.Hat, e % 3 == 0 ? 0.45 : 0.25);
            if (i % 8 == 0 && b) s.Hit(q, Drum.Crash, 0.4);
        }
        double end = s.Bar(INTRO + bars.Count);
        s.Note(end, 6, 38, 0.9f);
        s.Hit(end, Drum.Kick, 0.7);
        s.Hit(end, Drum.Ride, 0.6);
        s.Chord(end, 6, Harmony.Parse("D"), 0.5, KeysSound.Organ);
        s.Chord(end, 6, Harmony.Parse("D"), 0.5);
        s.EndQuarter = end + 6;
    }

    /// <summary>The piano rolls up and down the chord in eighths, each note let ring for a beat.</summary>
    static void Arpeggio(SongScore s, int bar, Harmony h, double velocity)
    {
        int[] v = h.Voicing;
        int[] order = [0, 1, 2, v.Length - 1, 2, 1];
        double q = s.Bar(bar);
        for (int e = 0; e < 6; e++)
        {
            // The fourth eighth is the peak, the top voice an octave up: D voiced 54, 57, 62 plays
            // 54, 57, 62, 74, 62, 57.
            int note = v[Math.Min(order[e], v.Length - 1)] + (e == 3 ? 12 : 0);
            s.Chord(q + e * 0.5, 1.5, [note], e % 3 == 0 ? velocity + 0.08 : velocity);
        }
    }
}
