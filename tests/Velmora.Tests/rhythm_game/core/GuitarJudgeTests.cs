/*
 * Feeds a GuitarJudge hand-made notes and exact song times and checks what it reports through its
 * callbacks. The constructor resets the statics, selects the Classic windows and wires each
 * callback to a list or counter, so a test only adds notes, sends presses, releases and Advance
 * calls, and asserts on what was collected. Streak reports come through the static Note.OnStreak
 * rather than the judge itself, and the statics are reset before and after each test.
 */
using Velmora.GuitarGame.Game;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>The judgement on its own: charts and timed inputs in, reports out, no scene.</summary>
[Collection("Engine")]
public sealed class GuitarJudgeTests : IDisposable
{
    readonly GuitarJudge judge = new();
    /// <summary>
    /// Seconds from the press to the note's EndTime: positive is early, negative late. A press at
    /// 2.05 on a note due at 2.2 records 0.15.
    /// </summary>
    readonly List<double> hits = new();
    /// <summary>
    /// Indices of missed notes. A chord reports its own index once, not one per part.
    /// </summary>
    readonly List<int> misses = new();
    /// <summary>
    /// Indices of completed notes in the order they were reported; a chord arrives here only when
    /// its last part is hit.
    /// </summary>
    readonly List<int> streaks = new();
    int stray, ticks;
    readonly Note.NoteIntAction onStreak;

    public GuitarJudgeTests()
    {
        RhythmGameHost.ResetStatics();
        // The described rule unless a test says otherwise.
        judge.Windows = HitWindows.Classic;
        judge.OnHit = hits.Add;
        judge.OnNoteMiss = misses.Add;
        judge.OnTouchMiss = () => stray++;
        judge.OnSlideScore = () => ticks++;
        onStreak = streaks.Add;
        Note.OnStreak += onStreak;
    }

    public void Dispose() => RhythmGameHost.ResetStatics();

    /// <summary>
    /// EndTime is the moment to play the note, and StartTime lies 1.3 s before it.
    /// </summary>
    static NoteSingle Single(int lane, float at, int index = 0) => new() { StringId = lane, EndTime = at, StartTime = at - 1.3f, Index = index };

    static NoteLong Long(int lane, float at, float length, int index = 0) =>
        new() { StringId = lane, EndTime = at, StartTime = at - 1.3f, NoteLength = length, Index = index };

    /// <summary>
    /// The parts get no index of their own here. Each is tied to the chord by parentChord, and it
    /// is the chord's index that appears in misses and streaks.
    /// </summary>
    static Chord ChordOf(float at, int index, params int[] lanes)
    {
        var chord = new Chord { EndTime = at, StartTime = at - 1.3f };
        chord.Index = index;
        foreach (int lane in lanes) chord.AddNote(new ChordPartNote { StringId = lane, EndTime = at, StartTime = at - 1.3f, parentChord = chord });
        return chord;
    }

    /// <summary>
    /// Lets go after 50 ms, so the lane is free again before the next tap.
    /// </summary>
    void Tap(int lane, double at)
    {
        judge.Press(lane, at);
        judge.Release(lane, at + 0.05);
    }

    [Theory]
    [InlineData(0.31, false)]
    [InlineData(0.30, true)]
    [InlineData(0.0, true)]
    [InlineData(-0.04, true)]
    public void A_tap_hits_from_three_tenths_early_until_the_miss_line(double early, bool hit)
    {
        judge.AddNote(Single(1, 2f), 0.6);

        judge.Press(1, 2.0 - early);

        Assert.Equal(hit ? 1 : 0, hits.Count);
        Assert.Equal(hit ? 0 : 1, stray);
        if (hit) Assert.Equal(early, hits[0], 1e-6);
        // A stray tap leaves the note waiting.
        Assert.Equal(hit ? 0 : 1, judge.HittableCount(1));
    }

    /// <summary>A press <paramref name="lateMs"/> after a note at 2 s (negative: early), judged and graded under a rule.</summary>
    [Theory]
    [InlineData(TimingRule.Precise, 0, "Perfect")]
    [InlineData(TimingRule.Precise, -45, "Perfect")]
    [InlineData(TimingRule.Precise, 45, "Perfect")]
    [InlineData(TimingRule.Precise, -46, "Great")]
    [InlineData(TimingRule.Precise, 46, "Great")]
    [InlineData(TimingRule.Precise, 90, "Great")]
    [InlineData(TimingRule.Precise, -91, "Good")]
    [InlineData(TimingRule.Precise, 135, "Good")]
    [InlineData(TimingRule.Precise, -136, "OK")]
    [InlineData(TimingRule.Precise, 136, "OK")]
    [InlineData(TimingRule.Precise, -180, "OK")]
    [InlineData(TimingRule.Precise, 180, "OK")]
    [InlineData(TimingRule.Precise, -181, "stray")]
    [InlineData(TimingRule.Precise, 181, "miss")]
    [InlineData(TimingRule.Classic, -300, "OK")]
    [InlineData(TimingRule.Classic, -301, "stray")]
    [InlineData(TimingRule.Classic, -251, "OK")]
    [InlineData(TimingRule.Classic, -250, "Good")]
    [InlineData(TimingRule.Classic, -201, "Good")]
    [InlineData(TimingRule.Classic, -200, "Great")]
    [InlineData(TimingRule.Classic, -151, "Great")]
    [InlineData(TimingRule.Classic, -150, "Perfect")]
    [InlineData(TimingRule.Classic, 49, "Perfect")]
    [InlineData(TimingRule.Classic, 50, "miss")]
    public void A_press_is_graded_by_the_timing_rule_up_to_the_edges_of_its_windows(TimingRule rule, int lateMs, string expected)
    {
        // The Precise cases are symmetric, with inclusive limits at 45, 90, 135 and 180 ms. The
        // Classic cases are generous on the early side only: 150 ms early is still Perfect, while
        // 50 ms late is already a miss.
        HitWindows windows = HitWindows.For(rule);
        judge.Windows = windows;
        judge.AddNote(Single(1, 2f), 0.6);

        // Dividing by 1000.0 keeps the fraction; an integer division would turn nearly all of
        // these offsets into zero.
        judge.Press(1, 2.0 + lateMs / 1000.0);

        // A press past the late limit both expires the note and finds nothing to hit, so it counts
        // as a miss and as a stray. Miss must therefore be asked before stray.
        string got = hits.Count == 1 ? HitWindows.Name(windows.Grade(hits[0])) : misses.Count == 1 ? "miss" : stray == 1 ? "stray" : "nothing";
        Assert.Equal(expected, got);
        if (expected == "miss") Assert.Equal(1, stray);
    }

    [Fact]
    public void Under_the_precise_rule_a_note_waits_until_its_late_window_closes()
    {
        judge.Windows = HitWindows.Precise;
        judge.AddNote(Single(0, 2f, 0), 0.6);
        judge.AddNote(Long(1, 2f, 1f, 1), 0.6);

        judge.Advance(2.17);
        Assert.Empty(misses);
        Assert.Equal(1, judge.HittableCount(0));
        // The press carries 2.15 although the judge has already advanced to 2.17; it is judged by
        // its own time, hence the -0.15 below.
        judge.Press(1, 2.15);
        judge.Advance(2.181);

        Assert.Equal([0], misses);
        Assert.Single(hits);
        Assert.Equal(-0.15, hits[0], 1e-6);
    }

    [Fact]
    public void A_note_not_hit_by_its_miss_line_is_missed_and_the_next_tap_goes_to_the_next_note()
    {
        judge.AddNote(Single(0, 2f, 0), 0.6);
        judge.AddNote(Single(0, 2.2f, 1), 0.8);

        judge.Advance(2.049);
        Assert.Empty(misses);
        // No Advance reaches the miss line at 2.05. The press itself first expires the note due at
        // 2.0 and then hits the one due at 2.2, 0.15 s early.
        judge.Press(0, 2.05);

        Assert.Equal([0], misses);
        Assert.Single(hits);
        Assert.Equal(0.15, hits[0], 1e-6);
        Assert.Equal([1], streaks);
    }

    [Fact]
    public void Two_notes_on_one_string_are_hit_in_turn_each_by_its_own_time()
    {
        judge.AddNote(Single(2, 2f, 0), 0.6);
        judge.AddNote(Single(2, 2.2f, 1), 0.8);

        // At 1.95 both notes are inside the 0.3 s early window (0.05 and 0.25 s ahead), so the
        // earlier one has to win.
        Tap(2, 1.95);
        Tap(2, 2.21);

        Assert.Equal(2, hits.Count);
        Assert.Equal(0.05, hits[0], 1e-6);
        Assert.Equal(-0.01, hits[1], 1e-6);
        Assert.Equal([0, 1], streaks);
    }

    [Fact]
    public void A_chord_scores_each_part_and_completes_once_with_its_last()
    {
        judge.AddNote(ChordOf(3f, 4, 0, 2), 1.7);

        judge.Press(0, 3.0);
        Assert.Single(hits);
        Assert.Empty(streaks);
        judge.Press(2, 3.01);

        Assert.Equal(2, hits.Count);
        Assert.Equal([4], streaks);
    }

    [Fact]
    public void A_chord_passing_unhit_is_one_miss_however_many_parts_pass()
    {
        judge.AddNote(ChordOf(3f, 4, 0, 1, 3), 1.7);
        judge.AddNote(ChordOf(4f, 5, 1, 2), 2.7);

        // One part of chord 4 is hit and two pass, which still gives a single miss for index 4 and
        // no streak.
        judge.Press(3, 3.0);
        judge.Advance(5.0);

        Assert.Equal([4, 5], misses);
        Assert.Single(hits);
        Assert.Empty(streaks);
        Assert.Empty(judge.Live);
    }

    [Fact]
    public void A_long_note_held_to_its_end_ticks_every_quarter_second_none_at_the_hit()
    {
        judge.AddNote(Long(1, 2f, 1f), 0.6);

        judge.Press(1, 2.0);
        Assert.Equal(0, ticks);
        judge.Advance(2.24);
        Assert.Equal(0, ticks);
        judge.Advance(2.25);
        Assert.Equal(1, ticks);
        judge.Advance(2.6);
        Assert.Equal(2, ticks);
        // A one-second note ticks at 2.25, 2.5, 2.75 and 3.0. This one call delivers the last two,
        // and running past the end adds no fifth.
        judge.Advance(3.2);

        Assert.Equal(4, ticks);
        Assert.Empty(judge.Live);
        Assert.Empty(misses);
    }

    [Fact]
    public void A_long_note_let_go_halfway_stops_ticking_without_a_miss()
    {
        var view = new ViewLog();
        judge.View = view;
        judge.AddNote(Long(1, 2f, 1f), 0.6);

        judge.Press(1, 2.0);
        // No Advance has run since the hit, so the release itself must settle the ticks at 2.25
        // and 2.5, the one at the moment of release included.
        judge.Release(1, 2.5);
        judge.Advance(3.5);

        Assert.Equal(2, ticks);
        Assert.Empty(misses);
        Assert.Equal(1, view.tails);
        Assert.Single(hits);
    }

    [Fact]
    public void A_long_note_never_hit_is_one_miss_at_its_miss_line_and_leaves_after_its_tail()
    {
        judge.AddNote(Long(3, 2f, 1f), 0.6);

        judge.Advance(2.05);
        Assert.Equal([0], misses);
        Assert.Single(judge.Live);
        judge.Advance(3.049);
        Assert.Single(judge.Live);
        // The missed note stays live until its tail has passed the miss line as well: 2.0 + 1.0 +
        // 0.05 = 3.05.
        judge.Advance(3.05);

        Assert.Empty(judge.Live);
        Assert.Equal([0], misses);
        Assert.Equal(0, ticks);
    }

    [Fact]
    public void Clear_way_hits_every_waiting_note_as_perfect_and_a_cleared_long_note_leaves_at_once()
    {
        judge.AddNote(Long(2, 3f, 1f, 0), 1.7);
        judge.AddNote(Single(0, 3.1f, 1), 1.8);
        judge.AddNote(Single(0, 3.3f, 2), 2.0);
        judge.Advance(2.0);

        // At 2.0 these notes are still 1.0 to 1.3 s away, outside the early window, yet each is
        // hit with a delta of zero. The long note on lane 2 was added first but is reported after
        // the two on lane 0.
        judge.HitAllVisibleNotes();
        judge.Advance(4.5);

        Assert.Equal([0.0, 0.0, 0.0], hits);
        Assert.Equal([1, 2, 0], streaks);
        Assert.Empty(judge.Live);
        Assert.Equal(0, ticks);
        Assert.Empty(misses);
    }

    [Fact]
    public void The_next_note_index_passes_over_a_broken_long_note()
    {
        Assert.Equal(-1, judge.GetNextNoteIndex());
        judge.AddNote(Long(0, 2f, 2f, 3), 0.6);
        judge.AddNote(Single(1, 2.5f, 4), 1.1);
        Assert.Equal(3, judge.GetNextNoteIndex());

        // The long note has been missed at 2.05 but is still live because of its tail, so the
        // lookup has to skip it and answer 4.
        judge.Advance(2.1);

        Assert.Equal(4, judge.GetNextNoteIndex());
    }

    [Fact]
    public void Inputs_replayed_from_a_list_give_the_same_reports_as_the_same_taps()
    {
        List<Note> chart = [Single(0, 1.5f, 0), ChordOf(2f, 1, 1, 2), Long(3, 2.5f, 0.6f, 2)];
        List<GameInput> inputs = GameAutoPlayer.PerfectInputs(chart);

        foreach (Note n in chart) judge.AddNote(n, n.StartTime);
        // The whole chart is added beforehand, so the inputs alone move the judge on. Four hits
        // are one single, two chord parts and one long note, whose 0.6 s leave room for two ticks.
        foreach (GameInput input in inputs) judge.Apply(input);
        judge.Advance(4.0);

        Assert.Equal(4, hits.Count);
        Assert.All(hits, h => Assert.Equal(0.0, h));
        Assert.Equal([0, 1, 2], streaks);
        Assert.Equal(2, ticks);
        Assert.Empty(misses);
        Assert.Equal(0, stray);
    }

    /// <summary>
    /// Counts hidden tails only; the other callbacks are empty because the interface demands them.
    /// </summary>
    sealed class ViewLog : IJudgeView
    {
        public int tails;
        public void OnNoteSpawned(JudgedNote note, double songTime) { }
        public void OnNoteHit(JudgedNote note, double hitDeltaTime, bool cleared) { }
        public void OnStrayTap(int lane) { }
        public void OnTailHidden(JudgedNote note) => tails++;
        public void OnSlideStop(int lane) { }
        public void OnNoteRemoved(JudgedNote note) { }
        public void OnButton(int lane, bool down) { }
    }
}
