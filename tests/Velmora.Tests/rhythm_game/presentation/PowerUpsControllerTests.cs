/*
 * Follows power-ups from being granted, through waiting in the queue, to being used, timed out or
 * cleared. The layout tests use a PresentationHost, while the tests of use and timing start the
 * whole program through RunningGame and reach its session through the static GamePlayer. The
 * queue's first icon is the one a key, swipe or tap uses, and the next takes its place after it
 * has left. StepUntil waits for a state rather than a fixed time wherever slowed time or a
 * count-in makes the length uncertain.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Presentation;

[Collection("Engine")]
public sealed class PowerUpsControllerTests
{
    /// <summary>
    /// A copy of the queue at this moment, front icon first; take a new one after a power-up has
    /// left.
    /// </summary>
    static PowerUpIcon[] Icons(PresentationHost host) => host.Parts.powerUpsController.powerUpsQueue.ToArray();

    /// <summary>
    /// Big screens draw everything at 0.6 of the normal size: the front scale 1 becomes 0.6, a
    /// waiting icon's 0.5 becomes 0.3 and the margin of 75 becomes 45.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 1f, 75f)]
    [InlineData(true, 0.3f, 0.6f, 45f)]
    public void Three_grants_put_the_first_in_front_and_the_others_in_the_waiting_row(bool bigScreen, float appear, float front, float margin)
    {
        using var host = new PresentationHost(bigScreen: bigScreen);
        host.RunGame();
        PowerUpsController controller = host.Parts.powerUpsController;

        controller.AddPowerUp(GameModel.PowerUpType.SlowTime);
        controller.AddPowerUp(GameModel.PowerUpType.ClearWay);
        controller.AddPowerUp(GameModel.PowerUpType.DoubleScore);
        host.Host.StepSeconds(2f);

        PowerUpIcon[] icons = Icons(host);
        Assert.Equal(Vector3.zero, icons[0].transform.localPosition);
        Assert.Equal(front, icons[0].transform.localScale.x, 3);
        Assert.Equal(Color.white, icons[0].icon!.color);
        Assert.True(icons[0].IsButtonEnabled);
        Assert.Equal(margin, controller.iconMargin, 3);
        Assert.Equal(new Vector3(0f, controller.topYPos, 0f), icons[1].transform.localPosition);
        // The row grows to the left, one margin for each further icon, so the second waiting one
        // sits at -75, or -45 on a big screen.
        Assert.Equal(new Vector3(-margin, controller.topYPos, 0f), icons[2].transform.localPosition);
        foreach (PowerUpIcon waiting in icons[1..])
        {
            Assert.Equal(0.5f, waiting.icon!.color.a, 3);
            Assert.Equal(appear, waiting.transform.localScale.x, 3);
            Assert.False(waiting.IsButtonEnabled);
        }
        // The waiting row sits 186 (111.6 on big screens) below the top of the view.
        Assert.Equal(GameViewLayout.HalfHeight - (bigScreen ? 111.600006f : 186f), controller.transform.localPosition.y + controller.topYPos, 2);
    }

    /// <summary>The game as the program starts it, played on until its song runs; the session is the scene's own.</summary>
    static TestHost RunningGame(double songTime = 0.5)
    {
        // The caller owns the returned host and must dispose of it.
        TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        // Both conditions are needed: the game has to be in play and the song far enough along.
        StepUntil(host, () => GamePlayer.Controller.IsGameRun && GamePlayer.Controller.SongClock >= songTime);
        return host;
    }

    /// <summary>Steps until the condition holds, at most <paramref name="limit"/> real seconds.</summary>
    static void StepUntil(TestHost host, Func<bool> condition, float limit = 30f)
    {
        // The condition is tested before the first step, so one that already holds costs no time.
        // The count goes by steps of 1/60 s and not by game time, so slowed or stopped time cannot
        // stretch the limit; 30 s are about 1800 steps.
        for (float t = 0; !condition(); t += 1f / 60f)
        {
            Assert.True(t < limit, "the condition did not come true within " + limit + " s");
            host.Step();
        }
    }

    static PowerUpIcon[] Icons() => GamePlayer.PowerUps.powerUpsQueue.ToArray();

    [Fact]
    public void A_power_up_used_by_swipe_runs_alone_and_its_icon_no_longer_takes_taps()
    {
        using TestHost host = RunningGame();
        PowerUpsController controller = GamePlayer.PowerUps;
        GameController game = GamePlayer.Controller;
        controller.AddPowerUp(GameModel.PowerUpType.SlowTime);
        controller.AddPowerUp(GameModel.PowerUpType.DoubleScore);
        host.StepSeconds(1f);
        PowerUpIcon slow = Icons()[0];

        host.TapKey(KeyCode.Space);
        Assert.True(game.IsTimeSlow);
        Assert.Equal(1, GamePlayer.Model.usedPowerupsCount);
        // Neither a tap on the icon in use nor another key press may start the double score
        // waiting behind it, so the multiplier stays 1 and the use count stays 1.
        slow.button!.Click();
        host.TapKey(KeyCode.Space);
        Assert.Equal(1, GamePlayer.Model.ScorePowerUpMultiplier);
        Assert.Equal(1, GamePlayer.Model.usedPowerupsCount);

        // Four seconds of slowed game time: the sweep runs down, time comes back, then the icon leaves in half a second.
        StepUntil(host, () => controller.tmpDuration <= GameModel.SLOWTIME_DURATION / 2);
        // The icon's fill is the share of time left, so it is about 0.5 at half the duration; the
        // range allows for the step that overshoots.
        Assert.InRange(slow.icon!.fillAmount, 0.45f, 0.55f);
        Assert.Equal(GameModel.SLOWTIME_SPEED, Time.timeScale, 1e-5f);
        StepUntil(host, () => !game.IsTimeSlow);
        // The power-up still counts as active while its icon leaves, which keeps the next one from
        // starting too early.
        Assert.True(controller.isPowerUpActive);
        StepUntil(host, () => !controller.isPowerUpActive, limit: 1f);
        Assert.Single(controller.powerUpsQueue);
        // The time scale is waited for separately, since it may reach 1 later than the slow-time
        // flag is dropped.
        StepUntil(host, () => Time.timeScale == 1f, limit: 2f);

        host.TapKey(KeyCode.Space);
        Assert.Equal(2, GamePlayer.Model.ScorePowerUpMultiplier);
    }

    [Fact]
    public void Tapping_the_front_icon_uses_it_and_clear_way_leaves_without_a_timer()
    {
        using TestHost host = RunningGame();
        PowerUpsController controller = GamePlayer.PowerUps;
        GuitarController guitar = GamePlayer.Guitar;
        controller.AddPowerUp(GameModel.PowerUpType.ClearWay);
        controller.AddPowerUp(GameModel.PowerUpType.DoubleScore);
        host.StepSeconds(1f);
        // Clear way needs notes within reach to have an effect, so the test waits until at least
        // one of the four strings has one. Otherwise the hit count could not rise.
        StepUntil(host, () => guitar.Judge.HittableCount(0) + guitar.Judge.HittableCount(1) + guitar.Judge.HittableCount(2) + guitar.Judge.HittableCount(3) > 0);
        PowerUpIcon clear = Icons()[0];
        int hits = GamePlayer.Model.HitGoodCount;

        // A tap where the icon is drawn, through the canvas.
        Vector3 world = clear.icon!.transform.position;
        Canvas canvas = Velmora.Platform.Object.FindObjectOfType<GameViewLayout>()!.GetComponent<Canvas>()!;
        host.TouchScreen(0, canvas.CanvasToScreen(new Vector2(world.x, world.y)), TouchPhase.Began);
        host.TouchScreen(0, canvas.CanvasToScreen(new Vector2(world.x, world.y)), TouchPhase.Ended);

        Assert.True(GamePlayer.Model.HitGoodCount > hits, "nothing was cleared");
        Assert.Equal(0, guitar.Judge.HittableCount(0) + guitar.Judge.HittableCount(1) + guitar.Judge.HittableCount(2) + guitar.Judge.HittableCount(3));
        // There is no time to sweep down, so the fill is empty at once.
        Assert.Equal(0f, clear.icon.fillAmount);
        // Just over the half second an icon takes to leave.
        host.StepSeconds(0.55f);
        PowerUpIcon next = Assert.Single(controller.powerUpsQueue);
        Assert.Equal(GameModel.PowerUpType.DoubleScore, next.Type);
        Assert.False(controller.isPowerUpActive);
        // The next icon needs time to slide to the front, and only there does it take taps.
        host.StepSeconds(2f);
        Assert.Equal(Vector3.zero, next.transform.localPosition);
        Assert.True(next.IsButtonEnabled);
    }

    [Fact]
    public void A_pause_stops_the_timer_and_it_runs_on_with_the_time_left()
    {
        using TestHost host = RunningGame();
        PowerUpsController controller = GamePlayer.PowerUps;
        controller.AddPowerUp(GameModel.PowerUpType.DoubleScore);
        host.Step();
        host.TapKey(KeyCode.Space);
        host.StepSeconds(2f);
        Assert.Equal(2, GamePlayer.Model.ScorePowerUpMultiplier);

        host.TapKey(KeyCode.Escape);
        // Read after the pause has begun. Ten seconds later it must be exactly equal, as the timer
        // may not lose even one step.
        float left = controller.tmpDuration;
        host.StepSeconds(10f);
        Assert.Equal(left, controller.tmpDuration);
        Assert.Equal(2, GamePlayer.Model.ScorePowerUpMultiplier);

        // Played on after the count-in, it ends when the time it had left has passed.
        host.TapKey(KeyCode.Escape);
        // Resuming leads through the count-in, during which the timer still stands, so the
        // remaining time is measured from when play runs again.
        StepUntil(host, () => GamePlayer.Controller.IsGameRun);
        host.StepSeconds(left - 0.1f);
        Assert.Equal(2, GamePlayer.Model.ScorePowerUpMultiplier);
        // From 0.1 s before the end to 0.1 s after it, which pins the end of the double score to a
        // window of 0.2 s.
        host.StepSeconds(0.2f);
        Assert.Equal(1, GamePlayer.Model.ScorePowerUpMultiplier);
    }

    [Fact]
    public void Clearing_during_slow_time_returns_time_at_once_and_empties_the_queue()
    {
        using TestHost host = RunningGame();
        PowerUpsController controller = GamePlayer.PowerUps;
        GameController game = GamePlayer.Controller;
        controller.AddPowerUp(GameModel.PowerUpType.SlowTime);
        controller.AddPowerUp(GameModel.PowerUpType.ClearWay);
        host.Step();
        host.TapKey(KeyCode.Space);
        host.StepSeconds(1.5f);
        Assert.Equal(GameModel.SLOWTIME_SPEED, game.CurrentTimeScale, 1e-5f);

        // No step follows before the checks, so time scale, pitch, queue and active flag must all
        // be reset within the call itself.
        controller.ClearPowerUps();

        Assert.False(game.IsTimeSlow);
        Assert.Equal(1f, game.CurrentTimeScale);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, game.Source!.pitch);
        Assert.Empty(controller.powerUpsQueue);
        Assert.False(controller.isPowerUpActive);
        Assert.Null(controller.powerUpIconInUse);
        // Long enough for a timer or easing left running to show itself by changing the time scale
        // again.
        host.StepSeconds(5f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Icons_past_the_rows_room_wait_hidden_and_are_counted()
    {
        using var host = new PresentationHost();
        host.RunGame();
        PowerUpsController controller = host.Parts.powerUpsController;
        int slots = controller.WaitingSlots;
        // One icon goes to the front and the row takes as many as it has slots, which leaves two
        // over. With 4 slots, 7 are granted: icons 1 to 4 are visible, 5 and 6 are hidden and the
        // text reads +2.
        for (int i = 0; i < slots + 3; i++) controller.AddPowerUp(GameModel.PowerUpType.DoubleScore);
        host.Host.StepSeconds(1f);

        PowerUpIcon[] icons = Icons(host);
        Assert.All(icons[1..(slots + 1)], i => Assert.True(i.icon!.enabled));
        Assert.All(icons[(slots + 1)..], i => Assert.False(i.icon!.enabled));
        Assert.Equal("+2", controller.moreText!.text);

        // Using the front one moves the next hidden icon into the row.
        controller.UsePowerUp();
        host.Host.StepSeconds(DOUBLE_SCORE_AND_LEAVE);
        Assert.Equal("+1", controller.moreText.text);
        // After the front icon has left, the one now at this index was the first hidden one
        // before.
        Assert.True(Icons(host)[slots].icon!.enabled);
    }

    /// <summary>
    /// The whole run of a double score, the time its icon takes to leave and 0.2 s to spare for the
    /// row to move up.
    /// </summary>
    const float DOUBLE_SCORE_AND_LEAVE = GameModel.DOUBLESCORE_DURATION + PowerUpIcon.HIDE_TIME + 0.2f;
}
