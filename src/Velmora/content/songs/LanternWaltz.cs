/*
 * Writes a 58-bar waltz into the score: two bars of percussion, seven eight-bar sections and a
 * closing G chord. For each bar Compose reads the current chord and the one after it, and picks a
 * bass figure by whether a phrase ends, the root changes or the root stays. Drums and keys are
 * then laid over the same three quarters.
 */
using Velmora.GuitarGame.Charts;

namespace Velmora.Content.Songs;

/// <summary>"Lantern Waltz": three to the bar in G major at 112 BPM. Root on one, fifth and octave after, walking into each change.</summary>
internal sealed class LanternWaltz : GeneratedSong
{
    static readonly string[] A = ["G", "G", "C", "C", "D", "D7", "G", "G"];
    static readonly string[] B = ["Em", "Bm", "C", "G", "Am", "D", "G", "D7"];
    const string FORM = "AABABAA";
    const int INTRO = 2;

    public override int Id => 4;
    public override string Name => "LanternWaltz";
    public override string Title => "Lantern Waltz";
    public override string City => "Brindlemoor";
    public override string Key => "G major";
    public override string Feel => "waltz in 3/4";
    public override TempoMap Tempo { get; } = TempoMap.Constant(112, 3, 4);

    protected override void Compose(SongScore s)
    {
        for (int bar = 0; bar < INTRO; bar++)
        {
            double q = s.Bar(bar);
            s.Hit(q, Drum.Kick, 0.8);
            s.Hit(q + 1, Drum.SideStick, 0.6);
            s.Hit(q + 2, Drum.SideStick, 0.6);
        }
        var bars = new List<string>();
        foreach (char section in FORM) bars.AddRange(section == 'A' ? A : B);
        for (int i = 0; i < bars.Count; i++)
        {
            int bar = INTRO + i;
            double q = s.Bar(bar);
            Harmony h = Harmony.Parse(bars[i]);
            // The last bar looks ahead to the G that closes the song.
            Harmony next = Harmony.Parse(i + 1 < bars.Count ? bars[i + 1] : "G");
            // Roots below 31 go up an octave, here and for the target, so that the two compare in
            // one register: 28 becomes 40.
            int r = h.Bass < 31 ? h.Bass + 12 : h.Bass;
            int target = next.Bass < 31 ? next.Bass + 12 : next.Bass;
            bool phraseEnd = i % 8 == 7;
            if (phraseEnd)
            {
                s.Note(q, 2, r, 0.95f);
                // Leads in from a semitone below the next root; if that is the note already held,
                // the fifth is played instead.
                s.Note(q + 2, 1, target - 1 == r ? r + 7 : target - 1, 0.7f);
            }
            else if (next.Root != h.Root)
            {
                // Into a new chord: root, its third, then a step onto the next root.
                s.Note(q, 1, r, 0.95f);
                s.Note(q + 1, 1, r + h.Third, 0.7f);
                // Approaches from the side the third lies on: from 35 to a target of 36 it plays
                // 34, from 40 down to 38 it plays 39.
                s.Note(q + 2, 1, target > r + h.Third ? target - 2 : target + 1, 0.7f);
            }
            else
            {
                s.Note(q, 1, r, 0.95f);
                s.Note(q + 1, 1, r + 7, 0.7f);
                s.Note(q + 2, 1, r + 12, 0.75f);
            }

            s.Hit(q, Drum.Kick, 0.85);
            // Every second section swaps side stick for snare and hat for ride; this follows the
            // section's position, not its letter.
            s.Hit(q + 1, i % 16 >= 8 ? Drum.Snare : Drum.SideStick, i % 16 >= 8 ? 0.4 : 0.6);
            s.Hit(q + 2, i % 16 >= 8 ? Drum.Snare : Drum.SideStick, i % 16 >= 8 ? 0.35 : 0.55);
            for (int e = 0; e < 6; e++) s.Hit(q + e * 0.5, i % 16 >= 8 ? Drum.Ride : Drum.Hat, e % 2 == 0 ? 0.6 : 0.35);
            if (i % 8 == 0) s.Hit(q, Drum.Crash, 0.45);
            // The oom-pah-pah: the keys on two and three.
            s.Chord(q + 1, 0.8, h, 0.55);
            s.Chord(q + 2, 0.8, h, 0.5);
        }
        // The closing note and chord fill exactly the three quarters up to EndQuarter.
        double end = s.Bar(INTRO + bars.Count);
        s.Note(end, 3, 31, 0.95f);
        s.Hit(end, Drum.Kick, 0.9);
        s.Hit(end, Drum.Crash, 0.6);
        s.Chord(end, 3, Harmony.Parse("G"), 0.6);
        s.EndQuarter = end + 3;
    }
}
