/*
 * Checks what a finished game shows and stores: the pop-ups, the win view with its badges, and the
 * level's record. The tests on PresentationHost put a result into the model with Finish, then open
 * the views, either through the chain in ShowResults or directly, and step frames by hand while
 * they read the badges through Lit and Plays. The result must be in the model before the win view
 * is shown, because showing it is what records the game. The pop-up timing test needs no game
 * controller and runs on ViewUnitHost.
 */
using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.SaveData;
using Velmora.GuitarGame.UI;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Tests.RhythmGame.Presentation;

/// <summary>The perfect and new-record pop-ups and the win view, chained as a won game chains them.</summary>
[Collection("Engine")]
public sealed class ResultViewsTests
{
    /// <summary>Sets the model to a finished game: hits of one grade, misses, a score.</summary>
    static void Finish(GameModel model, int hits, int misses, int score, int streak)
    {
        // Both hit counters take the same number because the perfect hits are a share of the good
        // ones, not an addition: 6 hits and 4 misses give a total of 10 and a hit rate of 60%.
        model.HitGoodCount = hits;
        model.HitQualityPerfectCount = hits;
        model.MissHitCount = misses;
        model.HitTotalCount = hits + misses;
        model.StreakInRowMaxCount = streak;
        model.Score = score;
        model.GameState = GameModel.GameStates.GameWin;
    }

    /// <summary>The chaining of a won game: perfect (no miss), then new record (above the best), then the win view.</summary>
    static void ShowResults(GameView view, GameModel model)
    {
        // Each handler takes itself off before it opens the next view, so a pop-up shown again
        // later on the same host does not run the chain a second time.
        void ToWin(UIPopup p) { p.OnViewWillHide -= ToWin; view.ShowGameWinView(); }
        void ToRecord(UIPopup p)
        {
            p.OnViewWillHide -= ToRecord;
            // The score is compared before the win view opens, since that view writes the new best
            // and the comparison would then fail. An equal score is no record and goes straight to
            // the win view.
            if (model.Score > model.LevelModel.BestScore) { view.newRecordView!.OnViewWillHide += ToWin; view.ShowNewRecordView(); }
            else view.ShowGameWinView();
        }
        // With a miss the perfect pop-up is skipped by calling ToRecord directly; its unsubscribe
        // then removes a handler that was not added, which C# allows.
        if (model.MissHitCount == 0) { view.perfectView!.OnViewWillHide += ToRecord; view.ShowPerfectView(); }
        else ToRecord(view.perfectView!);
    }

    /// <summary>
    /// Follows the order of the badges array: indexes 0 to 2 are the stars and 3 is the perfect
    /// badge.
    /// </summary>
    static bool[] Lit(WinView win) => win.badges.Select(b => b.IsActive).ToArray();
    /// <summary>
    /// Tells a badge that was animated in from one that was merely switched on: the second is lit
    /// with a count of 0.
    /// </summary>
    static int[] Plays(WinView win) => win.badges.Select(b => b.animator!.Plays).ToArray();

    [Fact]
    public void A_first_perfect_game_shows_perfect_then_new_record_then_four_badges_one_by_one()
    {
        using var host = new PresentationHost();
        // The song stopped where it was, as at its end: nothing more is judged.
        host.RunGame();
        host.Controller.PauseGame();
        host.View.ShowGameRunView();
        Finish(host.Model, hits: 173, misses: 0, score: 5400, streak: 173);
        // With scaled time stopped, the pop-ups and badges can only advance on unscaled time,
        // which the steps below rely on.
        Time.timeScale = 0f;
        GameView view = host.View;

        ShowResults(host.View, host.Model);
        Assert.True(view.perfectView!.gameObject.activeSelf);
        Assert.False(view.newRecordView!.gameObject.activeSelf);
        // 2.9 s and then 0.2 s more bracket the three-second showing: still up at 2.9 s, replaced
        // by the record pop-up at 3.1 s.
        host.Host.StepSeconds(2.9f);
        Assert.True(view.perfectView.gameObject.activeSelf);
        host.Host.StepSeconds(0.2f);
        Assert.True(view.newRecordView.gameObject.activeSelf);
        Assert.Equal("5400", view.newRecordView.scoreText!.text);
        Assert.False(view.winView!.gameObject.activeSelf);
        // Counts the steps until the win view appears. The cap of 400 ends the loop if it never
        // does, and the range check then fails. The record pop-up may already have been up for
        // about 0.1 s when counting starts, hence a lower bound of 2.8 s, or 168 frames.
        int frames = 0;
        while (!view.winView.gameObject.activeSelf && frames++ < 400) host.Host.Step();
        // The record pop-up is about to hide three seconds after it showed.
        Assert.InRange(frames, 2.8f * 60, 3.1f * 60);
        WinView win = view.winView;
        Assert.False(view.perfectView.gameObject.activeSelf);

        // The hit rate comes from 173 hits out of 173 notes, so 100%.
        Assert.Equal(("5400", "173", "100%", "173", "0"), (win.scoreLabel!.text, win.maxComboLabel!.text, win.hitRateLabel!.text, win.perfectHitLabel!.text, win.missHitLabel!.text));
        Assert.True(win.score1Fx!.activeSelf);
        // The perfect badge counts as the fourth star here, while the saved level keeps three
        // stars and a separate perfect flag, as the last assertion shows. BestStars is 0 because
        // the level had no stars before this game.
        Assert.Equal((4, 0), (win.CurrentStars, win.BestStars));

        // After half a second the first badge, then one every 0.7 s: times from the win view's showing.
        float[] at = [0.45f, 0.55f, 1.15f, 1.25f, 1.85f, 1.95f, 2.55f, 2.65f];
        // Each pair of times stands 0.05 s either side of a badge due at 0.5, 1.2, 1.9 and 2.6 s,
        // so the expected count rises by one within each pair.
        int[] litCount = [0, 1, 1, 2, 2, 3, 3, 4];
        float now = 0f;
        for (int i = 0; i < at.Length; i++)
        {
            // The times are absolute, so only the difference is stepped: 0.45 s, then 0.10 s, then
            // 0.60 s.
            host.Host.StepSeconds(at[i] - now);
            now = at[i];
            bool[] lit = Lit(win);
            // Tests the order as well as the number: the first litCount badges must be on and the
            // rest off.
            Assert.True(lit.Take(litCount[i]).All(x => x) && lit.Skip(litCount[i]).All(x => !x), $"at {at[i]} s: {string.Join(",", lit)}");
        }
        Assert.Equal([1, 1, 1, 1], Plays(win));

        // The stars slid aside for the perfect badge.
        host.Host.StepSeconds(BadgeView.POP_TIME + 0.05f);
        // The perfect badge decides where the stars go, so the first star is compared with the
        // position it gives for index 0, once its pop time is over.
        var perfect = (PerfectBadgeView)win.badges[3];
        Assert.Equal(perfect.TargetPosition(0), win.badges[0].transform.localPosition);

        // Recorded, and stored.
        SaveGame stored = SerializationExtensions.LoadFromKeyValueStore<SaveGame>(GameManager.SAVE_KEY)!;
        // Read from the store rather than from the model, so the check fails if the record was
        // changed only in memory.
        Level level = stored.GetLevel(host.Model.LevelModel.id)!;
        Assert.Equal((5400, 3, true), (level.BestScore, level.Stars, level.IsPerfect));
    }

    [Fact]
    public void Showing_the_win_view_again_records_nothing_more()
    {
        using var host = new PresentationHost();
        // The level object is kept from before the games and read again at the end, so both wins
        // must write to this same object.
        Level level = host.Model.LevelModel;
        Finish(host.Model, hits: 9, misses: 1, score: 300, streak: 9);
        host.View.ShowGameWinView();
        // A better score shown again is not recorded: the game was.
        host.Model.Score = 500;
        // The model now holds 500 but the record must stay at 300, so one game is recorded once
        // however often its result is shown.
        host.View.ShowGameWinView();
        host.View.ShowGameOverView();
        Assert.Equal(300, level.BestScore);

        // A new game hides it; the next win is recorded again.
        host.Controller.StartNewGame();
        // The result is filled in after the new game has started, through host.Model, which asks
        // the controller for its present model.
        Finish(host.Model, hits: 9, misses: 1, score: 500, streak: 9);
        host.View.ShowGameWinView();
        Assert.Equal(500, level.BestScore);
    }

    [Fact]
    public void A_replay_with_fewer_badges_shows_the_stored_ones_at_once_and_keeps_them()
    {
        using var host = new PresentationHost();
        Level level = host.Model.LevelModel;
        level.BestScore = 900;
        level.Stars = 2;
        // 6 hits out of 10 earn one star, fewer than the two stored, and 400 is below the stored
        // best of 900, so nothing in the record may change.
        Finish(host.Model, hits: 6, misses: 4, score: 400, streak: 5);

        ShowResults(host.View, host.Model);
        WinView win = host.View.winView!;
        Assert.False(host.View.newRecordView!.gameObject.activeSelf);
        // Checked before any frame is stepped: the stored stars have to be lit as soon as the view
        // opens, without the half-second wait of newly won ones.
        Assert.Equal([true, true, false, false], Lit(win));
        Assert.False(win.score1Fx!.activeSelf);
        // Three seconds is past the 2.6 s at which a fourth badge would appear, so a late
        // animation would be caught.
        host.Host.StepSeconds(3f);
        Assert.Equal([true, true, false, false], Lit(win));
        Assert.Equal([0, 0, 0, 0], Plays(win));
        Assert.Equal((2, 900), (level.Stars, level.BestScore));
        SaveGame stored = SerializationExtensions.LoadFromKeyValueStore<SaveGame>(GameManager.SAVE_KEY)!;
        Assert.Equal(2, stored.GetLevel(level.id)!.Stars);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(309, false)]
    public void The_next_level_button_shows_only_when_a_level_follows(int levelId, bool shown)
    {
        using var host = new PresentationHost();
        var model = new GameModel(GameManager.Instance.GameProgress.GetLevel(levelId)!);
        // The scene takes the manager's current game when it opens, so the model is set first and
        // the scene opened again; otherwise the views would show the level of the first opening.
        GameManager.Instance.currentGameModel = model;
        host.OpenAgain();
        Finish(model, hits: 10, misses: 0, score: 100, streak: 10);

        host.View.ShowGameWinView();

        WinView win = host.View.winView!;
        Assert.Equal(shown, win.nextLvlBtn!.activeSelf);
        // The shown buttons stay centred in their row.
        float sum = win.buttonRow.Where(b => b.gameObject.activeSelf).Sum(b => b.localPosition.x);
        // Local positions that add up to zero mean the row is centred on its own origin, whether
        // or not the next-level button takes a place in it.
        Assert.Equal(0f, sum, 3);
    }

    [Theory]
    [InlineData(GameModel.DifficultyLevels.Hard, true)]
    [InlineData(GameModel.DifficultyLevels.Normal, false)]
    [InlineData(GameModel.DifficultyLevels.Easy, false)]
    public void The_hard_multiplier_label_shows_only_on_hard(GameModel.DifficultyLevels difficulty, bool shown)
    {
        using var host = new PresentationHost();
        // Set after the scene is already open, so the label has to follow the model at the time
        // the win view is shown.
        host.Model.DifficultyLevel = difficulty;
        Finish(host.Model, hits: 10, misses: 2, score: 100, streak: 10);

        host.View.ShowGameWinView();

        Assert.Equal(shown, host.View.winView!.multiplierScoreLabel!.gameObject.activeSelf);
    }

    [Fact]
    public void An_animated_pop_up_hides_itself_after_three_seconds_even_while_paused()
    {
        using var host = new ViewUnitHost();
        UIPopupAnimate popup = host.View.perfectView!;
        var events = new List<string>();
        // The animator state is stored with the event, which proves that the hide animation has
        // already begun when the will-hide handlers run.
        popup.OnViewWillHide += _ => events.Add("will-hide " + popup.AnimatorState);
        popup.OnViewHide += _ => events.Add("hide");
        Time.timeScale = 0f;

        popup.Show();
        // 2.95 s and then 0.1 s more cross the three-second mark with time scale 0, so the
        // countdown has to use unscaled time.
        host.Host.StepSeconds(2.95f);
        Assert.Empty(events);
        host.Host.StepSeconds(0.1f);
        Assert.Equal(["will-hide HideAnimation"], events);
        // The object has to stay active after will-hide, or the hide animation would not be seen;
        // it goes inactive together with the hide event, after HIDE_TIME.
        Assert.True(popup.gameObject.activeSelf);
        host.Host.StepSeconds(UIPopupAnimate.HIDE_TIME + 0.05f);
        Assert.Equal(["will-hide HideAnimation", "hide"], events);
        Assert.False(popup.gameObject.activeSelf);
    }
}
