using Velmora.GuitarGame.Charts;

namespace Velmora.Content.Songs;

/// <summary>"Slow Tide": a reggae one-drop in A minor at 74 BPM. The drums drop on three; the bass sings long, round notes around it.</summary>
internal sealed class SlowTide : GeneratedSong
{
    static readonly string[] A = ["Am", "Dm", "Am", "Em", "Am", "Dm", "F", "E"];
    static readonly string[] B = ["F", "G", "Am", "Am", "F", "G", "E", "E"];
    const string FORM = "AABAB";
    const int INTRO = 2;

    public override int Id => 2;
    public override string Name => "SlowTide";
    public override string Title => "Slow Tide";
    public override string City => "Saltmere";
    public override string Key => "A minor";
    public override string Feel => "reggae one-drop";
    public override TempoMap Tempo { get; } = TempoMap.Constant(74);
    public override float NoteLongThreshold => 0.7f;

    protected override void Compose(SongScore s)
    {
        for (int bar = 0; bar < INTRO; bar++)
        {
            OneDrop(s, bar, fill: bar == INTRO - 1, snare: false);
            s.Chord(s.Bar(bar), 4, Harmony.Parse("Am"), 0.35, KeysSound.Organ);
        }
        int at = INTRO;
        foreach (char section in FORM)
        {
            string[] chords = section == 'A' ? A : B;
            for (int i = 0; i < 8; i++, at++)
            {
                Harmony h = Harmony.Parse(chords[i]);
                double q = s.Bar(at);
                int r = h.Bass;
                if (i == 7 || (section == 'B' && i == 3))
                {
                    // The end of a phrase: one long note under the drop, then a pickup into the next.
                    s.Note(q, 3, r, 0.95f);
                    s.Note(q + 3, 0.5, r + 7, 0.7f);
                    s.Note(q + 3.5, 0.5, r + 10, 0.65f);
                }
                else if (i % 2 == 0)
                {
                    s.Note(q, 1.5, r, 0.9f);
                    s.Note(q + 1.5, 0.5, r, 0.6f);
                    s.Note(q + 2, 1, r + 7, 0.95f);
                    s.Note(q + 3, 0.5, r + 12, 0.7f);
                    s.Note(q + 3.5, 0.5, r + 10, 0.6f);
                }
                else
                {
                    s.Note(q + 0.5, 1, r, 0.85f);
                    s.Note(q + 1.5, 0.5, r + h.Third, 0.65f);
                    s.Note(q + 2, 1.5, r + 7, 0.95f);
                    s.Note(q + 3.5, 0.5, r + 5, 0.6f);
                }
                OneDrop(s, at, fill: i == 7, snare: section == 'B');
                // The skank on two and four, the organ's bubble on the off-beats.
                s.Chord(q + 1, 0.35, h, 0.55);
                s.Chord(q + 3, 0.35, h, 0.55);
                for (int e = 0; e < 4; e++) s.Chord(q + e + 0.5, 0.3, h, section == 'B' ? 0.4 : 0.3, KeysSound.Organ);
                if (i == 0 && section == 'B') s.Hit(q, Drum.Crash, 0.6);
            }
        }
        double end = s.Bar(at);
        s.Note(end, 3, 33, 0.95f);
        s.Hit(end, Drum.Kick, 0.9);
        s.Hit(end, Drum.Crash, 0.7);
        s.Chord(end, 3, Harmony.Parse("Am"), 0.5, KeysSound.Organ);
        s.EndQuarter = end + 4;
    }

    /// <summary>Kick and rim together on three, hats on the eighths; a snare roll closes a phrase.</summary>
    static void OneDrop(SongScore s, int bar, bool fill, bool snare)
    {
        double q = s.Bar(bar);
        s.Hit(q + 2, Drum.Kick, 0.95);
        s.Hit(q + 2, snare ? Drum.Snare : Drum.SideStick, snare ? 0.6 : 0.9);
        for (int e = 0; e < 8; e++)
        {
            if (fill && e >= 6) continue;
            s.Hit(q + e * 0.5, Drum.Hat, e % 2 == 0 ? 0.55 : 0.85);
        }
        if (fill)
            for (int r = 0; r < 4; r++) s.Hit(q + 3 + r * 0.25, r < 2 ? Drum.Tom : Drum.Snare, 0.45 + 0.1 * r);
    }
}
