/*
 * Checks how a practice loop picks its section, decides that a pass is over and files the counts
 * of each pass. No scene or clock runs: the tests hand song times to LearnLoop and LearnSession
 * themselves. A pass goes in a fixed order: Play the notes, Advance the session past the end, then
 * NextPass, which stores the counts, clears the section's outcomes and returns the time to go back
 * to.
 */
using Velmora.Guitar;
using Velmora.Guitar.Learn;
using Velmora.GuitarGame.Charts;
using Velmora.GuitarGame.Game;

namespace Velmora.Tests.Modes.Learn;

public sealed class LearnLoopTests
{
    /// <summary>At 120 BPM (a bar is 2 s): open A at 1, 3, 5 and 7 s.</summary>
    static LearnPart Part() => new("Line",
    [
        new FingeredNote(1.0, 0.2, 33, 2, 0, 1f, 0),
        new FingeredNote(3.0, 0.2, 33, 2, 0, 1f, 0),
        new FingeredNote(5.0, 0.2, 33, 2, 0, 1f, 0),
        new FingeredNote(7.0, 0.2, 33, 2, 0, 1f, 0),
    ], TempoMap.Constant(120));

    [Fact]
    public void Each_pass_judges_the_section_afresh_and_keeps_its_counts_apart()
    {
        var session = new LearnSession(Part(), HitWindows.Precise);
        var loop = new LearnLoop();
        loop.SetStart(2.9);
        // An end only 0.2 s after the start is refused, and a later call may still set one.
        Assert.False(loop.SetEnd(3.1));
        Assert.True(loop.SetEnd(5.1));
        Assert.Equal((1, 2), loop.Section(session));

        // The loop stays open for the hit window after its end, so a late touch on the last note
        // still counts.
        Assert.False(loop.Closed(5.1 + HitWindows.PRECISE_OK - 0.01, session));
        Assert.True(loop.Closed(5.1 + HitWindows.PRECISE_OK + 0.001, session));
        // Back a bar before the start, counted in from 4.
        Assert.Equal(0.9, loop.NextPass(session), 6);
        Assert.Equal(1, loop.CurrentPass);
        Assert.Equal(4, loop.CountIn(0.9, session.Part.Tempo));
        // Beats left before the start at 2.9, rounded up: 0.3 s is 0.6 of a beat, so 1; from 0.9
        // it is 2 s, so 4.
        Assert.Equal(1, loop.CountIn(2.6, session.Part.Tempo));
        Assert.Equal(0, loop.CountIn(3.0, session.Part.Tempo));

        // The NextPass above came before any note was judged, so it stored nothing and this is
        // still pass 1.
        Assert.Equal(LearnOutcome.Hit, session.Play(2, 0, 3.0));
        Assert.Equal(LearnOutcome.Hit, session.Play(2, 0, 5.0));
        session.Advance(5.4);
        loop.NextPass(session);
        Assert.Equal(LearnOutcome.Pending, session.Outcome(1));
        Assert.Equal(LearnOutcome.Hit, session.Play(2, 0, 3.0));
        Assert.Equal(LearnOutcome.Wrong, session.Play(2, 1, 5.0));
        session.Advance(5.4);
        loop.NextPass(session);

        Assert.Equal([new LearnLoop.Pass(1, 2, 0, 0), new LearnLoop.Pass(2, 1, 0, 1)], loop.Passes);
        Assert.Equal(3, loop.CurrentPass);
        // The run's counts hold the pass under way only: the section not yet played, the note before it never judged.
        Assert.Equal((0, 0, 0), (session.Hits, session.Misses, session.WrongFrets));
        Assert.Equal(LearnOutcome.Pending, session.Outcome(0));

        loop.Clear();
        Assert.False(loop.IsSet);
        Assert.False(loop.Closed(10, session));
        Assert.Empty(loop.Passes);
    }

    [Fact]
    public void In_wait_mode_the_end_closes_once_the_section_is_played()
    {
        var session = new LearnSession(Part(), HitWindows.Precise, wait: true);
        var loop = new LearnLoop();
        loop.SetStart(0);
        loop.SetEnd(3.05);
        session.Play(2, 0, 1.0);
        // The end has been reached, but the note at 3.0 is still pending and holds the loop open.
        Assert.False(loop.Closed(3.05, session));
        session.Play(2, 0, 3.0);
        session.Advance(3.05);
        Assert.True(loop.Closed(3.05, session));
        // A start in the first bar counts in from the song's beginning.
        Assert.Equal(0, loop.NextPass(session));
    }
}
