using Velmora.GuitarGame.Charts;

namespace Velmora.Content.Songs;

/// <summary>"Rust Belt Shuffle": a twelve-bar shuffle in E at 96 BPM, the bass rolling the boogie figure up and back down each chord.</summary>
internal sealed class RustBeltShuffle : GeneratedSong
{
    static readonly string[] Twelve = ["E7", "A7", "E7", "E7", "A7", "A7", "E7", "E7", "B7", "A7", "E7", "B7"];
    const int CHORUSES = 4;
    const int INTRO = 2;

    public override int Id => 6;
    public override string Name => "RustBeltShuffle";
    public override string Title => "Rust Belt Shuffle";
    public override string City => "Ironbridge";
    public override string Key => "E major (blues)";
    public override string Feel => "shuffle blues";
    public override TempoMap Tempo { get; } = TempoMap.Constant(96);
    public override double Swing => 1.0;

    protected override void Compose(SongScore s)
    {
        for (int bar = 0; bar < INTRO; bar++) Drums(s, bar, fill: bar == INTRO - 1, chorus: 0);
        int at = INTRO;
        for (int c = 0; c < CHORUSES; c++)
        {
            for (int i = 0; i < 12; i++, at++)
            {
                double q = s.Bar(at);
                Harmony h = Harmony.Parse(Twelve[i]);
                int r = h.Bass;
                if (i == 11 && c == CHORUSES - 1)
                {
                    // Into the ending: up the B7 and stop on its fifth.
                    int[] up = [r, r + 4, r + 7, r + 10];
                    for (int k = 0; k < 4; k++) s.Note(q + k, 1, up[k], 0.85f);
                }
                else if (i == 11)
                {
                    // The turnaround: down the B7 from its octave, then up by steps to the leading note of E.
                    int[] down = [r + 12, r + 10, r + 7, r + 4, r, r + 2, r + 3, r + 4];
                    for (int k = 0; k < 8; k++) s.Note(q + k * 0.5, 0.5, down[k], k % 2 == 0 ? 0.85f : 0.65f);
                }
                else if (c % 2 == 1 && i % 4 == 3)
                {
                    // A breath: the octave pedal on the beats.
                    for (int k = 0; k < 4; k++) s.Note(q + k, 1, k % 2 == 0 ? r : r + 12, k == 0 ? 0.95f : 0.75f);
                }
                else
                {
                    int[] boogie = [r, r + 4, r + 7, r + 9, r + 10, r + 9, r + 7, r + 4];
                    for (int k = 0; k < 8; k++) s.Note(q + k * 0.5, 0.5, boogie[k], k == 0 ? 0.95f : k % 2 == 0 ? 0.8f : 0.62f);
                }
                Drums(s, at, fill: i == 11, chorus: c);
                for (int k = 0; k < 4; k++) s.Chord(q + k + 0.5, 0.3, h, 0.42 + (k % 2) * 0.08);
                if (c % 2 == 1) s.Chord(q, 4, h, 0.25, KeysSound.Organ);
                if (i == 0) s.Hit(q, Drum.Crash, 0.5);
            }
        }
        double end = s.Bar(at);
        s.Note(end, 0.5, 38, 0.8f);
        s.Note(end + 0.5, 0.5, 39, 0.8f);
        s.Note(end + 1, 3, 40, 0.95f);
        s.Hit(end + 1, Drum.Kick, 0.9);
        s.Hit(end + 1, Drum.Crash, 0.7);
        s.Chord(end + 1, 3, Harmony.Parse("E7"), 0.55);
        s.EndQuarter = end + 4;
    }

    /// <summary>Kick on one and three, the back beat, swung eighths on the hat (the ride in even choruses).</summary>
    static void Drums(SongScore s, int bar, bool fill, int chorus)
    {
        double q = s.Bar(bar);
        s.Hit(q, Drum.Kick, 0.9);
        s.Hit(q + 2, Drum.Kick, 0.8);
        s.Hit(q + 2.5, Drum.Kick, 0.4);
        s.Hit(q + 1, Drum.Snare, 0.75);
        s.Hit(q + 3, Drum.Snare, 0.8);
        Drum cymbal = chorus % 2 == 1 ? Drum.Ride : Drum.Hat;
        for (int e = 0; e < 8; e++)
        {
            if (fill && e >= 6) continue;
            s.Hit(q + e * 0.5, cymbal, e % 2 == 0 ? 0.75 : 0.5);
        }
        if (fill)
        {
            s.Hit(q + 3.5, Drum.Snare, 0.55);
            s.Hit(q + 3.5, Drum.OpenHat, 0.7);
        }
    }
}
