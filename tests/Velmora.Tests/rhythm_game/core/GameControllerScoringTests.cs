/*
 * Checks how GameController turns hits, misses, completed notes and power-ups into the score,
 * streaks, multiplier and bonus note kept in GameModel. The tests call the controller directly,
 * with no input or song playing, then read the model and the calls recorded by one ScoringFakes
 * object. The constructor sets up a running engine host, a 20-note model with multiplier 1 and a
 * controller wired to the fakes, in that order. OnHit grades timing, while OnStreak reports a
 * completed note, so a test that needs both effects must call both.
 */
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.SaveData;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with the other
/// engine tests that carry the same name.
/// </summary>
[Collection("Engine")]
public sealed class GameControllerScoringTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// constructor creates its GameObject.
    /// </summary>
    readonly RhythmGameHost host = new();
    /// <summary>
    /// The same object is passed for all six collaborators, so its Calls list holds their calls in
    /// one sequence, and tests can compare order across them.
    /// </summary>
    readonly ScoringFakes fakes = new();
    readonly GameController controller;
    readonly GameModel model;

    /// <summary>
    /// xUnit builds a new instance for each test case, so counts, streaks and the power-up rotation
    /// do not carry over from one case to the next.
    /// </summary>
    public GameControllerScoringTests()
    {
        model = new GameModel(new Level { id = 1, SongId = 1 }, new Song { id = 1 }) { DifficultyLevel = GameModel.DifficultyLevels.Normal };
        // With a multiplier of 1 a perfect hit is worth its bare 10 points, the base of the score
        // sums below.
        model.ScoreBonusMultiplier = 1;
        model.Notes = Chart(20);
        controller = new GameObject("GameController").AddComponent<GameController>();
        controller.SetCollaborators(fakes, fakes, fakes, fakes, fakes, fakes);
        controller.SetGameModel(model);
        // Past the first mistake-sound interval of engine time.
        host.Host.StepSeconds(1f);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Index equals the position in the list, so model.Notes[i] is the note the controller knows as
    /// i. With 20 notes the last index is 19.
    /// </summary>
    static List<Note> Chart(int count)
    {
        var notes = new List<Note>();
        for (int i = 0; i < count; i++) notes.Add(new NoteSingle { Index = i, EndTime = i });
        return notes;
    }

    /// <summary>
    /// The rows sit on and just past the limits, which belong to the better grade: in Classic 0.25
    /// is still Good and 0.2500001 is Ok. Precise has narrower limits, so 0.1 is Perfect in Classic
    /// and only Good here. The sign of the delta does not affect the grade.
    /// </summary>
    [Theory]
    [InlineData(TimingRule.Classic, 0.25, 7, "Good")]
    [InlineData(TimingRule.Classic, 0.2, 8, "Great")]
    [InlineData(TimingRule.Classic, 0.15, 10, "Perfect")]
    [InlineData(TimingRule.Classic, 0.2500001, 6, "Ok")]
    [InlineData(TimingRule.Classic, 0.29, 6, "Ok")]
    [InlineData(TimingRule.Classic, 0.2000001, 7, "Good")]
    [InlineData(TimingRule.Classic, 0.0, 10, "Perfect")]
    [InlineData(TimingRule.Classic, -0.04, 10, "Perfect")]
    [InlineData(TimingRule.Precise, 0.0, 10, "Perfect")]
    [InlineData(TimingRule.Precise, -0.045, 10, "Perfect")]
    [InlineData(TimingRule.Precise, 0.0451, 8, "Great")]
    [InlineData(TimingRule.Precise, -0.09, 8, "Great")]
    [InlineData(TimingRule.Precise, 0.1, 7, "Good")]
    [InlineData(TimingRule.Precise, -0.135, 7, "Good")]
    [InlineData(TimingRule.Precise, 0.1351, 6, "Ok")]
    [InlineData(TimingRule.Precise, -0.18, 6, "Ok")]
    public void A_hit_is_graded_by_its_timing(TimingRule rule, double delta, int points, string grade)
    {
        model.Windows = HitWindows.For(rule);
        controller.OnHit(delta);

        Assert.Equal(points, model.Score);
        // The counters are listed in the same order as the names in the next statement, because
        // the grade's position in one array selects the counter in the other.
        int[] grades = [model.HitQualityOkCount, model.HitQualityGoodCount, model.HitQualityGreatCount, model.HitQualityPerfectCount];
        int expected = Array.IndexOf(["Ok", "Good", "Great", "Perfect"], grade);
        // Checks the three other counters too, so a hit counted under two grades fails.
        for (int i = 0; i < 4; i++) Assert.Equal(i == expected ? 1 : 0, grades[i]);
        Assert.Equal(1, model.HitGoodCount);
        Assert.Equal(1f, model.HitRate);
        // Positive is early; a hit within 5 ms is on time, neither.
        Assert.Equal(delta >= 0.005 ? 1 : 0, model.HitEarlyCount);
        Assert.Equal(delta <= -0.005 ? 1 : 0, model.HitLateCount);
    }

    /// <summary>
    /// The factors multiply: a perfect hit with bonus 5 and power-up 2 gives 10 x 5 x 2 = 100.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 10)]
    [InlineData(1, 2, 20)]
    [InlineData(5, 2, 100)]
    [InlineData(3, 1, 30)]
    public void Both_multipliers_apply_to_a_hit(int bonusMultiplier, int powerUpMultiplier, int points)
    {
        model.ScoreBonusMultiplier = bonusMultiplier;
        model.ScorePowerUpMultiplier = powerUpMultiplier;
        controller.OnHit(0);
        Assert.Equal(points, model.Score);
    }

    [Fact]
    public void Ten_hits_raise_the_multiplier_a_step_and_the_bar_stays_full_at_the_top()
    {
        // Nine hits stay below the step; the tenth raises the multiplier and empties the progress
        // bar.
        for (int i = 0; i < 9; i++) controller.OnHit(0);
        Assert.Equal(1, model.ScoreBonusMultiplier);
        controller.OnHit(0);
        Assert.Equal(2, model.ScoreBonusMultiplier);
        Assert.Equal(0f, model.ScoreBonusProgress);

        // This makes 40 hits, four steps of ten, which takes the multiplier from 1 to 5. At that
        // top value the bar stays at 1 instead of dropping to 0 as it did at the earlier step.
        for (int i = 0; i < 30; i++) controller.OnHit(0);
        Assert.Equal(5, model.ScoreBonusMultiplier);
        Assert.Equal(1f, model.ScoreBonusProgress);

        controller.OnHit(0);
        Assert.Equal(5, model.ScoreBonusMultiplier);
        Assert.Equal(1f, model.ScoreBonusProgress);
    }

    /// <summary>
    /// The shake depends on the multiplier before the reset. At 0 or 1 there is nothing to lose and
    /// no shake; 6 shakes just like 5.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(2, "Shake(0.2, 0.1, 0.005)")]
    [InlineData(3, "Shake(0.3, 0.2, 0.01)")]
    [InlineData(4, "Shake(0.35, 0.25, 0.01)")]
    [InlineData(5, "Shake(0.4, 0.3, 0.01)")]
    [InlineData(6, "Shake(0.4, 0.3, 0.01)")]
    public void A_miss_shakes_by_the_multiplier_it_loses_and_resets_it(int multiplier, string? shake)
    {
        // These start values differ from the expected ones (except the multiplier in the row for
        // 1), so the checks below show a real reset and not an untouched field.
        model.ScoreBonusMultiplier = multiplier;
        model.ScoreBonusProgress = 0.5f;
        model.StreakCount = 4;
        model.StreakBonusCount = 4;

        controller.Miss();

        // Filters for shakes because a miss can record other calls as well, such as the mistake
        // sound.
        Assert.Equal(shake is null ? [] : [shake], fakes.Calls.FindAll(c => c.StartsWith("Shake")));
        Assert.Equal(1, model.ScoreBonusMultiplier);
        Assert.Equal(0f, model.ScoreBonusProgress);
        Assert.Equal(0, model.StreakCount);
        Assert.Equal(0, model.StreakBonusCount);
        Assert.Equal(1, model.MissHitCount);
        // A miss counts in the total of hits as well as in the misses, which is what lowers the
        // hit rate.
        Assert.Equal(1, model.HitTotalCount);
        Assert.Equal(0.01f, fakes.GuitarVolume);
    }

    /// <summary>
    /// The first miss sounds because the constructor has already stepped one second. A second one
    /// 0.5 s later is silent and one 0.8 s later is heard, so the interval lies between those
    /// values.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.8f, 2)]
    public void Misses_closer_than_the_interval_play_one_mistake_sound(float apart, int sounds)
    {
        controller.Miss();
        host.Host.StepSeconds(apart);
        controller.Miss();
        Assert.Equal(sounds, fakes.Count("Mistake"));
    }

    [Fact]
    public void In_single_mode_a_miss_raises_the_backing_track_and_a_completed_note_restores_the_guitar()
    {
        controller.IsSingleMode = true;
        controller.Miss();
        // Outside single mode a miss turns the guitar down to 0.01; here the backing track is set
        // to 0.5 and the guitar does not get that value.
        Assert.Equal(0.5f, fakes.BackingVolume);
        Assert.Equal(-1f, fakes.GuitarVolume);

        controller.OnStreak(0);
        Assert.Equal(0.5f, fakes.GuitarVolume);
    }

    [Fact]
    public void The_fifth_completed_note_in_a_row_completes_a_bonus_streak()
    {
        // With one power-up available, the rotation has a single possible grant.
        model.IsDoubleScoreAvailable = true;
        for (int i = 0; i < 4; i++) controller.OnStreak(i);
        Assert.Empty(fakes.Granted);

        controller.OnStreak(4);

        // No OnHit is called, so these 20 points come from the completed bonus streak alone.
        Assert.Equal(20, model.Score);
        Assert.Equal([GameModel.PowerUpType.DoubleScore], fakes.Granted);
        // The bonus count starts over after five notes, while the plain streak runs on.
        Assert.Equal(0, model.StreakBonusCount);
        Assert.Equal(5, model.StreakCount);
        Assert.Equal(5, model.StreakInRowMaxCount);
        Assert.Equal(["Shake(0.2, 0.1, 0.01)", "ShotFX", "Crowd"], fakes.Calls);
        // The bonus note is the fifth one counted from the next note to play: after note 4 the
        // next is 5, and 5 + 4 = 9.
        Assert.Equal(9, controller.CurrenBonusNoteIndex);
        Assert.True(model.Notes[9].IsBonus);
    }

    [Fact]
    public void A_miss_at_four_resets_the_bonus_count_without_a_bonus()
    {
        model.IsDoubleScoreAvailable = true;
        for (int i = 0; i < 4; i++) controller.OnStreak(i);
        // The miss comes where the fifth note would have completed the streak. Note 5 then starts
        // a new count at 1, while the longest streak keeps its 4.
        controller.OnNoteMissHit(4);
        controller.OnStreak(5);

        Assert.Equal(0, model.Score);
        Assert.Empty(fakes.Granted);
        Assert.Equal(1, model.StreakBonusCount);
        Assert.Equal(4, model.StreakInRowMaxCount);
    }

    /// <summary>
    /// The order is SlowTime, ClearWay, DoubleScore and round again, skipping those not available.
    /// With slow time and double score it gives SlowTime, DoubleScore, SlowTime.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, "DoubleScore,DoubleScore,DoubleScore")]
    [InlineData(true, false, true, "SlowTime,DoubleScore,SlowTime")]
    [InlineData(true, true, true, "SlowTime,ClearWay,DoubleScore,SlowTime")]
    [InlineData(false, true, false, "ClearWay,ClearWay")]
    [InlineData(false, true, true, "ClearWay,DoubleScore,ClearWay")]
    [InlineData(false, false, false, "")]
    public void Power_ups_are_granted_in_rotation_among_the_available_ones(bool slow, bool clear, bool doubleScore, string expected)
    {
        model.IsSlowTimeAvailable = slow;
        model.IsClearWayAvailable = clear;
        model.IsDoubleScoreAvailable = doubleScore;
        // Splitting an empty string gives one empty element, not none, so that row has its own
        // count: three calls that must grant nothing.
        int grants = expected.Length == 0 ? 3 : expected.Split(',').Length;

        for (int i = 0; i < grants; i++) controller.AddPowerUp();

        Assert.Equal(expected, string.Join(",", fakes.Granted));
    }

    [Fact]
    public void The_rotation_survives_misses_and_a_new_game_restarts_it_and_clears_the_bonus_mark()
    {
        model.IsSlowTimeAvailable = model.IsClearWayAvailable = model.IsDoubleScoreAvailable = true;
        // Marks note 4, so that SetGameModel has a mark to clear.
        controller.UpdateBonusNote(0, false);
        controller.AddPowerUp();
        controller.Miss();
        controller.AddPowerUp();
        // Without a restart here the third grant would be DoubleScore, the next in turn after
        // ClearWay.
        controller.SetGameModel(model);
        controller.AddPowerUp();
        Assert.Equal("SlowTime,ClearWay,SlowTime", string.Join(",", fakes.Granted));
        Assert.All(model.Notes, n => Assert.False(n.IsBonus));
        Assert.Null(controller.BonusNote);
    }

    [Fact]
    public void A_slide_tick_adds_the_streak_multiplier_alone()
    {
        model.ScoreBonusMultiplier = 3;
        model.ScorePowerUpMultiplier = 2;
        controller.OnAddSlideScore();
        // The slide tick adds 3, not 3 x 2 = 6: the power-up multiplier is left out, and the tick
        // counts neither as a hit nor towards the streak.
        Assert.Equal(3, model.Score);
        Assert.Equal(0, model.HitTotalCount);
        Assert.Equal(0, model.StreakCount);
    }

    [Fact]
    public void Clear_way_scores_waiting_notes_as_perfect_hits_without_streak_and_moves_the_bonus_note()
    {
        controller.powerupClearWaySound = new AudioClip("ClearWay", new float[4], 1, 48000);
        model.StreakCount = 2;
        controller.UpdateBonusNote(2, false);
        Assert.Equal(6, controller.CurrenBonusNoteIndex);
        // The fake calls back into the controller while the power-up is in progress, reporting
        // notes 2 to 7 as hit and completed. The streak must stand still during that call.
        fakes.OnHitAllVisibleNotes = () =>
        {
            for (int i = 0; i < 6; i++) { controller.OnHit(0); controller.OnStreak(2 + i); }
        };

        controller.UseClearWayPowerUp();

        Assert.Equal(6, model.HitQualityPerfectCount);
        // Six perfect hits give 6 x 10 = 60. Six completed notes would normally include a bonus
        // streak, but its 20 points are absent.
        Assert.Equal(60, model.Score);
        Assert.Equal(2, model.StreakCount);
        Assert.Equal(0, model.StreakBonusCount);
        // Note 7 was the last one cleared, so the next is 8 and the bonus moves to 8 + 4 = 12,
        // although the streak did not count.
        Assert.Equal(12, controller.CurrenBonusNoteIndex);
        Assert.False(model.Notes[6].IsBonus);
        Assert.True(model.Notes[12].IsBonus);
        Assert.Equal(["Fx ClearWay", "HitAllVisibleNotes", "Shake(0.5, 0.4, 0.01)"], fakes.Calls);

        // The streak counts again afterwards.
        controller.OnStreak(8);
        Assert.Equal(3, model.StreakCount);
    }

    [Fact]
    public void Double_score_sets_the_power_up_multiplier_with_its_sound_only_when_it_starts()
    {
        controller.powerupDoubleScoreSound = new AudioClip("DoubleScore", new float[4], 1, 48000);
        controller.SetDoubleScorePowerUp(true);
        Assert.Equal(2, model.ScorePowerUpMultiplier);
        controller.SetDoubleScorePowerUp(false);
        Assert.Equal(1, model.ScorePowerUpMultiplier);
        // One entry after both calls: switching off resets the multiplier silently.
        Assert.Equal(["Fx DoubleScore"], fakes.Calls);
    }

    [Fact]
    public void The_bonus_note_moves_with_misses_and_past_the_chart_marks_nothing()
    {
        var views = new List<int>();
        // Every change of a bonus mark adds the note's index to views, so the list shows which
        // notes were told and in what order.
        foreach (Note n in model.Notes) { int i = n.Index; n.OnBonusChange = () => views.Add(i); }

        controller.UpdateBonusNote(0, false);
        Assert.True(model.Notes[4].IsBonus);

        // The touch miss takes the next note from the collaborator: 7 + 4 = 11.
        fakes.NextNoteIndex = 7;
        controller.OnTouchMissHit();
        Assert.False(model.Notes[4].IsBonus);
        Assert.True(model.Notes[11].IsBonus);

        // A next index of -1 means none is reported, and the controller falls back to its own
        // NoteIndex: 3 + 4 = 7.
        fakes.NextNoteIndex = -1;
        controller.NoteIndex = 3;
        controller.OnTouchMissHit();
        Assert.True(model.Notes[7].IsBonus);

        // After note 17 the next is 18, and 18 + 4 = 22 lies past the last index, 19. The index
        // still moves and note 7 loses its mark, but BonusNote goes on pointing to note 7.
        controller.OnNoteMissHit(17);
        Assert.Equal(22, controller.CurrenBonusNoteIndex);
        Assert.Same(model.Notes[7], controller.BonusNote);
        Assert.All(model.Notes, n => Assert.False(n.IsBonus));
        // Each marked note is told twice, once when marked and once when cleared.
        Assert.Equal([4, 4, 11, 11, 7, 7], views);
    }

    [Fact]
    public void A_completed_bonus_streak_leaves_the_completed_notes_view_alone()
    {
        bool oldViewTold = false;
        controller.UpdateBonusNote(0, false);
        // Attached after the marking, so that only a later change could set the flag. A miss tells
        // the old note's view; completing the streak clears the mark without doing so.
        model.Notes[4].OnBonusChange = () => oldViewTold = true;
        for (int i = 0; i < 5; i++) controller.OnStreak(i);

        Assert.False(oldViewTold);
        Assert.False(model.Notes[4].IsBonus);
        Assert.True(model.Notes[9].IsBonus);
    }

    /// <summary>
    /// Hard adds a tenth and drops the fraction: 1005 x 1.1 = 1105.5 becomes 1105. The other levels
    /// keep their score.
    /// </summary>
    [Theory]
    [InlineData(GameModel.DifficultyLevels.Hard, 1005, 1105)]
    [InlineData(GameModel.DifficultyLevels.Hard, 0, 0)]
    [InlineData(GameModel.DifficultyLevels.Normal, 1005, 1005)]
    [InlineData(GameModel.DifficultyLevels.Easy, 999, 999)]
    public void A_won_hard_game_gets_a_tenth_more_truncated(GameModel.DifficultyLevels difficulty, int score, int final)
    {
        model.DifficultyLevel = difficulty;
        model.Score = score;
        controller.ApplyEndOfGameScore();
        Assert.Equal(final, model.Score);
    }

    /// <summary>
    /// A game without misses is Perfect even when it also beats the best score. Equalling the best,
    /// 100 against 100, is a plain Win, so a record must be higher.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 50, GameController.ResultView.Perfect)]
    [InlineData(1, 100, 50, GameController.ResultView.NewRecord)]
    [InlineData(1, 100, 100, GameController.ResultView.Win)]
    public void The_result_view_follows_from_misses_and_the_best_score(int misses, int score, int best, GameController.ResultView view)
    {
        model.MissHitCount = misses;
        model.Score = score;
        model.LevelModel.BestScore = best;
        Assert.Equal(view, controller.GetResultView());
    }

    [Fact]
    public void Nine_hits_and_one_miss_earn_three_badges()
    {
        for (int i = 0; i < 9; i++) controller.OnHit(0);
        controller.OnNoteMissHit(9);
        // Nine good hits out of ten in total give 0.9, enough for three badges but not for a
        // perfect game.
        Assert.Equal(0.9f, model.HitRate);
        Assert.Equal(3, model.GetCurrentStarsNo());
        Assert.False(model.IsPerfect);
    }
}
