using Velmora.Guitar;
using Velmora.Guitar.Learn;
using Velmora.GuitarGame.Charts;
using Velmora.GuitarGame.Game;

namespace Velmora.Tests.Modes.Learn;

public sealed class LearnSessionTests
{
    /// <summary>At 120 BPM: A0 at 0.5 s, D2 at 1.0 s, then a chord E0 + A2 at 2.5 s (bar 2).</summary>
    static LearnPart Part() => new("Line",
    [
        new FingeredNote(0.5, 0.2, 33, 2, 0, 1f, 0),
        new FingeredNote(1.0, 0.2, 40, 1, 2, 1f, 0),
        new FingeredNote(2.5, 0.5, 28, 3, 0, 1f, 0),
        new FingeredNote(2.5, 0.5, 35, 2, 2, 1f, 0),
    ], TempoMap.Constant(120));

    [Theory]
    [InlineData(2, 0, 0.5, LearnOutcome.Hit)]
    [InlineData(2, 0, 0.5 - HitWindows.PRECISE_OK, LearnOutcome.Hit)]
    [InlineData(2, 0, 0.5 + HitWindows.PRECISE_OK, LearnOutcome.Hit)]
    [InlineData(2, 1, 0.52, LearnOutcome.Wrong)] // the right string, the wrong fret
    [InlineData(1, 0, 0.48, LearnOutcome.Wrong)] // the wrong string
    [InlineData(2, 0, 0.5 - HitWindows.PRECISE_OK - 0.01, LearnOutcome.Pending)] // too early: a stray note
    [InlineData(2, 0, 0.5 + HitWindows.PRECISE_OK + 0.01, LearnOutcome.Pending)]
    public void A_play_is_judged_by_its_string_its_fret_and_the_timing_window(int stringIndex, int fret, double time, LearnOutcome outcome)
    {
        var session = new LearnSession(Part(), HitWindows.Precise);
        Assert.Equal(outcome, session.Play(stringIndex, fret, time));
    }

    [Fact]
    public void Hits_misses_and_wrong_frets_are_counted_and_the_worst_bar_named()
    {
        var session = new LearnSession(Part(), HitWindows.Precise);
        Assert.Equal(LearnOutcome.Hit, session.Play(2, 0, 0.51));
        // D2 is never played; of the chord only its E is right, its A is played a fret off.
        Assert.Equal(LearnOutcome.Hit, session.Play(3, 0, 2.5));
        Assert.Equal(LearnOutcome.Wrong, session.Play(2, 3, 2.51));
        session.Advance(1.5);
        Assert.Equal(LearnOutcome.Missed, session.Outcome(1));
        Assert.False(session.Finished);
        session.Advance(3.0);

        Assert.True(session.Finished);
        Assert.Equal((2, 1, 1), (session.Hits, session.Misses, session.WrongFrets));
        Assert.Equal([(1, 1), (2, 1)], session.WorstBars());
    }

    [Fact]
    public void A_wrong_play_then_the_right_one_is_a_hit()
    {
        var session = new LearnSession(Part(), HitWindows.Precise);
        session.Play(2, 2, 0.45);
        Assert.Equal(LearnOutcome.Hit, session.Play(2, 0, 0.55));
        session.Finish();
        Assert.Equal((1, 3, 0), (session.Hits, session.Misses, session.WrongFrets));
    }

    [Fact]
    public void Wait_mode_holds_the_clock_at_each_chord_until_all_of_it_is_played()
    {
        var session = new LearnSession(Part(), HitWindows.Precise, wait: true);
        Assert.Null(session.HoldAt(0.4));
        Assert.Equal(0.5, session.HoldAt(0.6));
        // Long after its time the note is still waiting, and takes its play.
        session.Advance(5.0);
        Assert.Equal(LearnOutcome.Pending, session.Outcome(0));
        Assert.Equal(LearnOutcome.Wrong, session.Play(2, 5, 0.5));
        Assert.Equal(LearnOutcome.Hit, session.Play(2, 0, 0.5));
        Assert.Null(session.HoldAt(0.5));
        Assert.Equal(1.0, session.HoldAt(1.0));
        Assert.Equal(LearnOutcome.Hit, session.Play(1, 2, 1.0));
        // Half a chord played keeps the clock held at it.
        Assert.Equal(LearnOutcome.Hit, session.Play(2, 2, 2.5));
        Assert.Equal(2.5, session.HoldAt(2.5));
        Assert.Equal(LearnOutcome.Hit, session.Play(3, 0, 2.5));
        Assert.Null(session.HoldAt(2.5));
        Assert.True(session.Finished);
        Assert.Equal((4, 0, 0), (session.Hits, session.Misses, session.WrongFrets));
    }
}
