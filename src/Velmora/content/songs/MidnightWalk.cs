using Velmora.GuitarGame.Charts;

namespace Velmora.Content.Songs;

/// <summary>
/// "Midnight Walk": a swung walking line in F major at 138 BPM. Every beat a note: the root on one, chord
/// tones through the bar and a chromatic or fifth approach into the next root, now and then a ghosted skip.
/// </summary>
internal sealed class MidnightWalk : GeneratedSong
{
    static readonly string[] Chorus =
    [
        "Fmaj7", "D7", "Gm7", "C7", "Am7", "D7", "Gm7", "C7",
        "Fmaj7", "F7", "Bbmaj7", "Bbm7", "Am7", "D7", "Gm7", "C7",
    ];
    const int CHORUSES = 4;
    const int INTRO = 4;

    public override int Id => 5;
    public override string Name => "MidnightWalk";
    public override string Title => "Midnight Walk";
    public override string City => "Old Quay";
    public override string Key => "F major";
    public override string Feel => "swing, walking bass";
    public override TempoMap Tempo { get; } = TempoMap.Constant(138);
    public override double Swing => 0.8;

    protected override void Compose(SongScore s)
    {
        var rng = new Rng(5);
        // The intro: the drums and a piano turnaround, the bass waits for the head.
        for (int bar = 0; bar < INTRO; bar++)
        {
            Band(s, bar, ref rng, Harmony.Parse(bar % 2 == 0 ? "Gm7" : "C7"));
        }
        int previous = 41;
        var bars = new List<string>();
        for (int c = 0; c < CHORUSES; c++) bars.AddRange(Chorus);
        for (int i = 0; i < bars.Count; i++)
        {
            int bar = INTRO + i;
            double q = s.Bar(bar);
            Harmony h = Harmony.Parse(bars[i]);
            Harmony next = Harmony.Parse(i + 1 < bars.Count ? bars[i + 1] : "Fmaj7");
            int root = Near(h.Bass, previous);
            int target = Near(next.Bass, root);
            int[] tones = [root + h.Third, root + h.Fifth, root + (h.Seventh >= 0 ? h.Seventh : 12), root < 38 ? root + 12 : root + h.Third];
            int second = tones[(int)(rng.NextULong() % 2)];
            int third = rng.NextDouble() < 0.5 ? root + h.Fifth : second + (second < target ? 2 : -2);
            // Beat four leans into the next root: a half step away, or its fifth below.
            double pick = rng.NextDouble();
            int approach = pick < 0.45 ? target - 1 : pick < 0.8 ? target + 1 : target - 5;
            if (approach == third) approach = target + 1;
            s.Note(q, 1, root, 0.95f);
            s.Note(q + 1, 1, second, 0.75f);
            if (i % 4 == 2)
            {
                s.Note(q + 2, 0.5, third, 0.75f);
                s.Note(q + 2.5, 0.5, third, 0.3f);
            }
            else
            {
                s.Note(q + 2, 1, third, 0.78f);
            }
            s.Note(q + 3, 1, approach, 0.7f);
            previous = approach;
            Band(s, bar, ref rng, h);
            if (i % 16 == 0) s.Hit(q, Drum.Crash, 0.35);
        }
        double end = s.Bar(INTRO + bars.Count);
        s.Note(end, 4, 29, 0.95f);
        s.Hit(end, Drum.Kick, 0.8);
        s.Hit(end, Drum.Crash, 0.6);
        s.Chord(end, 4, Harmony.Parse("Fmaj7"), 0.55);
        s.EndQuarter = end + 4;
    }

    /// <summary>The octave of <paramref name="pitch"/> nearest <paramref name="to"/>, within the bass's walking range.</summary>
    static int Near(int pitch, int to)
    {
        int best = pitch;
        for (int p = pitch; p <= 45; p += 12)
            if (Math.Abs(p - to) < Math.Abs(best - to)) best = p;
        return best;
    }

    /// <summary>Ride "ding, ding-a ding", the hat's foot on two and four, a feathered kick, comping piano.</summary>
    static void Band(SongScore s, int bar, ref Rng rng, Harmony h)
    {
        double q = s.Bar(bar);
        for (int b = 0; b < 4; b++)
        {
            s.Hit(q + b, Drum.Ride, b % 2 == 0 ? 0.7 : 0.85);
            if (b % 2 == 1)
            {
                s.Hit(q + b + 0.5, Drum.Ride, 0.5);
                s.Hit(q + b, Drum.Hat, 0.45);
            }
            s.Hit(q + b, Drum.Kick, 0.22);
        }
        if (rng.NextDouble() < 0.5) s.Hit(q + 1.5 + 2 * (int)(rng.NextULong() % 2), Drum.Snare, 0.2);
        // Charleston on most bars, a push onto the and of two on the others.
        if (rng.NextDouble() < 0.65)
        {
            s.Chord(q, 0.6, h, 0.5);
            s.Chord(q + 1.5, 0.4, h, 0.45);
        }
        else
        {
            s.Chord(q + 1.5, 1.2, h, 0.5);
            s.Chord(q + 3.5, 0.4, h, 0.4);
        }
    }
}
