using Velmora.GuitarGame.Charts;

namespace Velmora.Guitar.Learn;

/// <summary>
/// The section loop of Learn mode, with no engine in it: a start and an end on the song clock ([ and ]). Once
/// both are set, each time the end's late window closes the notes of the section are judged afresh and the song
/// goes back a bar before the start (the count-in); each pass's counts are kept apart until the loop is cleared.
/// </summary>
public sealed class LearnLoop
{
    /// <summary>The shortest section a loop may hold, as in the game.</summary>
    public const double MIN_LOOP = 0.5;

    /// <summary>The counts of one pass through the section.</summary>
    public sealed record Pass(int Number, int Hits, int Misses, int WrongFrets);

    readonly List<Pass> passes = new();
    bool inPass;

    /// <summary>The start on the song clock; −1 when none is set.</summary>
    public double Start { get; private set; } = -1;
    public double End { get; private set; } = -1;

    public bool IsSet => Start >= 0 && End > Start;

    /// <summary>The passes played to their end, first first.</summary>
    public IReadOnlyList<Pass> Passes => passes;

    /// <summary>The pass being played (1 first); 0 before the first jump back.</summary>
    public int CurrentPass => inPass ? passes.Count + 1 : 0;

    public void SetStart(double clock)
    {
        Start = Math.Max(0, clock);
        if (End <= Start + MIN_LOOP) End = -1;
        Restarted();
    }

    /// <summary>Sets the end; false (and nothing changed) when it would come too soon after the start.</summary>
    public bool SetEnd(double clock)
    {
        double start = Math.Max(0, Start);
        if (clock < start + MIN_LOOP) return false;
        Start = start;
        End = clock;
        Restarted();
        return true;
    }

    public void Clear()
    {
        Start = End = -1;
        Restarted();
    }

    void Restarted()
    {
        passes.Clear();
        inPass = false;
    }

    /// <summary>The section's notes: from one just inside its early window at the start to the last at or before the end.</summary>
    public (int First, int Last) Section(LearnSession session)
    {
        List<FingeredNote> notes = session.Part.Notes;
        int first = 0;
        while (first < notes.Count && notes[first].Time < Start - session.Windows.Early) first++;
        int last = first - 1;
        while (last + 1 < notes.Count && notes[last + 1].Time <= End) last++;
        return (first, last);
    }

    /// <summary>
    /// The end's window has closed: the clock is past the end by the late window, or in wait mode (where the
    /// clock stands at each note) every note of the section is settled.
    /// </summary>
    public bool Closed(double clock, LearnSession session)
    {
        if (!IsSet || clock < End) return false;
        if (clock >= End + session.Windows.Late) return true;
        return session.Wait && session.FirstOpen > Section(session).Last;
    }

    /// <summary>The counts of the pass so far, over the section's notes only.</summary>
    public (int Hits, int Misses, int WrongFrets) Counts(LearnSession session)
    {
        (int first, int last) = Section(session);
        int hits = 0, misses = 0, wrong = 0;
        for (int i = first; i <= last; i++)
        {
            switch (session.Outcome(i))
            {
                case LearnOutcome.Hit: hits++; break;
                case LearnOutcome.Missed: misses++; break;
                case LearnOutcome.Wrong: wrong++; break;
            }
        }
        return (hits, misses, wrong);
    }

    /// <summary>Ends the pass (kept when one was under way), lays the section's notes out afresh and gives the time to go back to.</summary>
    public double NextPass(LearnSession session)
    {
        if (inPass)
        {
            (int h, int m, int w) = Counts(session);
            passes.Add(new Pass(passes.Count + 1, h, m, w));
        }
        inPass = true;
        session.Rewind(Section(session).First);
        return CountInFrom(session.Part.Tempo);
    }

    /// <summary>A bar of the song before the start (from its beginning when the start is in the first bar).</summary>
    public double CountInFrom(TempoMap tempo) => Math.Max(0, tempo.SecondAt(tempo.QuarterAt(Start) - tempo.QuartersPerBar));

    /// <summary>During a pass's count-in, the beats left to the start (4, 3, 2, 1 in four-four); 0 otherwise.</summary>
    public int CountIn(double clock, TempoMap tempo)
    {
        if (!inPass || clock >= Start || clock < CountInFrom(tempo) - 1e-6) return 0;
        double quarters = tempo.QuarterAt(Start) - tempo.QuarterAt(Math.Max(0, clock));
        return Math.Max(1, (int)Math.Ceiling(quarters / tempo.QuartersPerBeat - 1e-6));
    }
}
