using Velmora.GuitarGame.Game;

namespace Velmora.Guitar.Learn;

/// <summary>What became of a note of the part: still to come, played right, played on the wrong string or fret, or not played.</summary>
public enum LearnOutcome { Pending = 0, Hit = 1, Wrong = 2, Missed = 3 }

/// <summary>
/// The judgement of a Learn run, with no engine in it: strings and frets played at times in, outcomes out.
/// A play hits the earliest note still to be played on that string and fret whose window holds it; a play
/// inside a note's window on another string or fret marks that note wrong (it may still be played right). A
/// note whose late window has passed is settled: wrong when it was played wrongly, else missed. In wait mode
/// the song's clock stops at each note until all of its chord has been played, in any time.
/// </summary>
public sealed class LearnSession
{
    readonly LearnPart part;
    readonly LearnOutcome[] outcomes;
    readonly bool[] playedWrong;
    int firstOpen;

    public LearnSession(LearnPart part, HitWindows windows, bool wait = false)
    {
        this.part = part;
        Windows = windows;
        Wait = wait;
        outcomes = new LearnOutcome[part.Notes.Count];
        playedWrong = new bool[part.Notes.Count];
    }

    public LearnPart Part => part;

    public HitWindows Windows { get; }

    /// <summary>The song stops at each note until it is played.</summary>
    public bool Wait { get; set; }

    public int Hits { get; private set; }
    public int Misses { get; private set; }
    public int WrongFrets { get; private set; }

    /// <summary>Every note settled.</summary>
    public bool Finished => firstOpen >= outcomes.Length;

    public LearnOutcome Outcome(int index) => outcomes[index];

    /// <summary>The first note still to be played (or settled); the count when none is.</summary>
    public int FirstOpen => firstOpen;

    /// <summary>
    /// In wait mode, the time the clock is held at: the first chord with a note still to be played, once the clock
    /// has reached it; none when the song may run on.
    /// </summary>
    public double? HoldAt(double clock)
    {
        if (!Wait || Finished) return null;
        double t = part.Notes[firstOpen].Time;
        return clock >= t ? t : null;
    }

    /// <summary>Judges a string played at a fret at <paramref name="time"/> (the song's clock); the outcome of the note it landed on, or Pending for a stray play.</summary>
    public LearnOutcome Play(int stringIndex, int fret, double time)
    {
        int nearest = -1;
        double nearestOff = double.MaxValue;
        List<FingeredNote> notes = part.Notes;
        for (int i = firstOpen; i < notes.Count; i++)
        {
            FingeredNote n = notes[i];
            double early = n.Time - time;
            if (early > Windows.Early + 1e-6 && !Waiting(i, time)) break;
            if (outcomes[i] != LearnOutcome.Pending || !InWindow(i, time)) continue;
            if (n.String == stringIndex && n.Fret == fret)
            {
                outcomes[i] = LearnOutcome.Hit;
                Hits++;
                Settle(time);
                return LearnOutcome.Hit;
            }
            double off = Math.Abs(early);
            if (off < nearestOff) { nearestOff = off; nearest = i; }
        }
        if (nearest < 0) return LearnOutcome.Pending;
        playedWrong[nearest] = true;
        return LearnOutcome.Wrong;
    }

    /// <summary>Settles the notes whose late window has passed by <paramref name="time"/>; in wait mode nothing passes.</summary>
    public void Advance(double time) => Settle(time);

    void Settle(double time)
    {
        while (firstOpen < outcomes.Length)
        {
            if (outcomes[firstOpen] != LearnOutcome.Pending) { firstOpen++; continue; }
            if (Wait || time <= part.Notes[firstOpen].Time + Windows.Late) break;
            if (playedWrong[firstOpen])
            {
                outcomes[firstOpen] = LearnOutcome.Wrong;
                WrongFrets++;
            }
            else
            {
                outcomes[firstOpen] = LearnOutcome.Missed;
                Misses++;
            }
            firstOpen++;
        }
    }

    /// <summary>Judges the notes from <paramref name="from"/> on afresh (a loop's next pass): their outcomes and counts undone.</summary>
    public void Rewind(int from)
    {
        for (int i = Math.Max(0, from); i < outcomes.Length; i++)
        {
            switch (outcomes[i])
            {
                case LearnOutcome.Hit: Hits--; break;
                case LearnOutcome.Missed: Misses--; break;
                case LearnOutcome.Wrong: WrongFrets--; break;
            }
            outcomes[i] = LearnOutcome.Pending;
            playedWrong[i] = false;
        }
        firstOpen = Math.Clamp(from, 0, outcomes.Length);
    }

    /// <summary>Ends the run: every note not played is settled as if its time had long passed.</summary>
    public void Finish()
    {
        bool wait = Wait;
        Wait = false;
        Settle(double.PositiveInfinity);
        Wait = wait;
    }

    bool InWindow(int i, double time)
    {
        double early = part.Notes[i].Time - time;
        return Waiting(i, time) || (early <= Windows.Early + 1e-6 && -early <= Windows.Late + 1e-6);
    }

    /// <summary>In wait mode the held chord takes its notes at any time once the clock stands at it.</summary>
    bool Waiting(int i, double time) =>
        Wait && firstOpen < outcomes.Length && Math.Abs(part.Notes[i].Time - part.Notes[firstOpen].Time) < 1e-9 && time >= part.Notes[firstOpen].Time - Windows.Early;

    /// <summary>Bars (1 first) with the most notes missed or played wrong, most first (ties by bar), with their counts; at most <paramref name="count"/>.</summary>
    public List<(int Bar, int Wrong)> WorstBars(int count = 3)
    {
        var perBar = new Dictionary<int, int>();
        for (int i = 0; i < outcomes.Length; i++)
        {
            if (outcomes[i] is not (LearnOutcome.Missed or LearnOutcome.Wrong)) continue;
            int bar = part.BarAt(part.Notes[i].Time) + 1;
            perBar[bar] = perBar.GetValueOrDefault(bar) + 1;
        }
        var list = new List<(int Bar, int Wrong)>();
        foreach (KeyValuePair<int, int> kv in perBar) list.Add((kv.Key, kv.Value));
        list.Sort((a, b) => a.Wrong != b.Wrong ? b.Wrong.CompareTo(a.Wrong) : a.Bar.CompareTo(b.Bar));
        if (list.Count > count) list.RemoveRange(count, list.Count - count);
        return list;
    }
}
