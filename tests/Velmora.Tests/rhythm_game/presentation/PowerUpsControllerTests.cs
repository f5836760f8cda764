/*
 * Drives the queue of power-ups from being granted to being used, timed out, paused and cleared.
 * Tests grant through AddPowerUp, step time until the icons have settled, then use the front icon
 * through UsePowerUp or a tap. The controller passes the effect on to the fake session, whose
 * recorded calls show when it began and ended. An effect's end and its icon's departure are
 * separate moments, and the next power-up has to wait for the second.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Presentation;

/// <summary>
/// These tests change the static Time.timeScale and share one engine, so they must not run beside
/// other engine tests.
/// </summary>
[Collection("Engine")]
public sealed class PowerUpsControllerTests
{
    /// <summary>
    /// Copies the queue, front icon first. The copy does not follow later changes, so tests call
    /// this again after an icon has left.
    /// </summary>
    static PowerUpIcon[] Icons(PresentationHost host) => host.Parts.powerUpsController.powerUpsQueue.ToArray();

    /// <summary>
    /// The big-screen values are the normal ones times 0.6: a waiting scale of 0.5 becomes 0.3, a
    /// front scale of 1 becomes 0.6 and a margin of 75 becomes 45.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 1f, 75f)]
    [InlineData(true, 0.3f, 0.6f, 45f)]
    public void Three_grants_put_the_first_in_front_and_the_others_in_the_waiting_row(bool bigScreen, float appear, float front, float margin)
    {
        using var host = new PresentationHost(bigScreen: bigScreen);
        PowerUpsController controller = host.Parts.powerUpsController;

        controller.AddPowerUp(GameModel.PowerUpType.SlowTime);
        controller.AddPowerUp(GameModel.PowerUpType.ClearWay);
        controller.AddPowerUp(GameModel.PowerUpType.DoubleScore);
        // Positions are compared exactly below, so the icons must have finished moving.
        host.Host.StepSeconds(2f);

        PowerUpIcon[] icons = Icons(host);
        Assert.Equal(Vector3.zero, icons[0].transform.localPosition);
        Assert.Equal(front, icons[0].transform.localScale.x, 3);
        Assert.Equal(Color.white, icons[0].icon!.color);
        Assert.True(icons[0].IsButtonEnabled);
        Assert.Equal(margin, controller.iconMargin, 3);
        Assert.Equal(new Vector3(0f, controller.topYPos, 0f), icons[1].transform.localPosition);
        // The waiting row grows to the left, one margin for each icon.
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

    [Fact]
    public void A_power_up_used_by_swipe_runs_alone_and_its_icon_no_longer_takes_taps()
    {
        using var host = new PresentationHost();
        PowerUpsController controller = host.Parts.powerUpsController;
        controller.AddPowerUp(GameModel.PowerUpType.SlowTime);
        controller.AddPowerUp(GameModel.PowerUpType.DoubleScore);
        host.Host.StepSeconds(1f);
        PowerUpIcon slow = Icons(host)[0];

        controller.UsePowerUp();
        Assert.Equal(["SetTimeSlow(True, True)"], host.Session.Calls);
        Assert.Equal(1, host.Model.usedPowerupsCount);
        // While a power-up runs, neither a tap on its icon nor another swipe may start anything,
        // so the session still has one call.
        slow.button!.Click();
        controller.UsePowerUp();
        Assert.Single(host.Session.Calls);

        // Four seconds of game time: the sweep runs down, then the icon leaves in half a second.
        host.Host.StepSeconds(2f);
        // Two of the four seconds have passed, so about half of the sweep is left.
        Assert.InRange(slow.icon!.fillAmount, 0.45f, 0.55f);
        host.Host.StepSeconds(2.05f);
        // At 4.05 s the effect has ended but the icon is still leaving, so the controller counts
        // as active until the icon is gone.
        Assert.Equal("SetTimeSlow(False, True)", host.Session.Calls[^1]);
        Assert.True(controller.isPowerUpActive);
        host.Host.StepSeconds(0.6f);
        Assert.False(controller.isPowerUpActive);
        Assert.Single(controller.powerUpsQueue);

        // With the first icon gone, the next power-up can be used.
        controller.UsePowerUp();
        Assert.Equal("SetDoubleScorePowerUp(True)", host.Session.Calls[^1]);
    }

    [Fact]
    public void Tapping_the_front_icon_uses_it_and_clear_way_leaves_without_a_timer()
    {
        using var host = new PresentationHost();
        PowerUpsController controller = host.Parts.powerUpsController;
        controller.AddPowerUp(GameModel.PowerUpType.ClearWay);
        controller.AddPowerUp(GameModel.PowerUpType.DoubleScore);
        host.Host.StepSeconds(1f);
        PowerUpIcon clear = Icons(host)[0];

        // A tap where the icon is drawn, through the canvas.
        Vector3 world = clear.icon!.transform.position;
        // Touches are given in screen coordinates, so the icon's position goes through the canvas
        // first.
        Canvas canvas = host.Parts.layout.GetComponent<Canvas>()!;
        host.Host.TouchScreen(0, canvas.CanvasToScreen(new Vector2(world.x, world.y)), TouchPhase.Began);
        host.Host.TouchScreen(0, canvas.CanvasToScreen(new Vector2(world.x, world.y)), TouchPhase.Ended);

        Assert.Equal(["UseClearWayPowerUp"], host.Session.Calls);
        // Clear way has no running time: its sweep is empty at once and the icon has left after
        // 0.55 s.
        Assert.Equal(0f, clear.icon.fillAmount);
        host.Host.StepSeconds(0.55f);
        PowerUpIcon next = Assert.Single(controller.powerUpsQueue);
        Assert.Equal(GameModel.PowerUpType.DoubleScore, next.Type);
        Assert.False(controller.isPowerUpActive);
        // The next icon accepts taps only after it has moved to the front, which takes some time
        // after the queue shrinks.
        host.Host.StepSeconds(2f);
        Assert.Equal(Vector3.zero, next.transform.localPosition);
        Assert.True(next.IsButtonEnabled);
    }

    [Fact]
    public void A_pause_stops_the_timer_and_it_runs_on_with_the_time_left()
    {
        using var host = new PresentationHost();
        PowerUpsController controller = host.Parts.powerUpsController;
        controller.AddPowerUp(GameModel.PowerUpType.DoubleScore);
        host.Host.Step();
        controller.UsePowerUp();
        host.Host.StepSeconds(2f);
        float left = controller.tmpDuration;

        Time.timeScale = 0f;
        // Frames go on while game time stands still, so the time left must be exactly the same
        // after ten seconds.
        host.Host.StepSeconds(10f);
        Assert.Equal(left, controller.tmpDuration);

        Time.timeScale = 1f;
        // The timer is checked on both sides of its end, 0.1 s before and 0.1 s after.
        host.Host.StepSeconds(left - 0.1f);
        Assert.DoesNotContain("SetDoubleScorePowerUp(False)", host.Session.Calls);
        host.Host.StepSeconds(0.2f);
        Assert.Contains("SetDoubleScorePowerUp(False)", host.Session.Calls);
    }

    [Fact]
    public void Clearing_during_slow_time_returns_time_at_once_and_empties_the_queue()
    {
        using var host = new PresentationHost();
        PowerUpsController controller = host.Parts.powerUpsController;
        controller.AddPowerUp(GameModel.PowerUpType.SlowTime);
        controller.AddPowerUp(GameModel.PowerUpType.ClearWay);
        host.Host.Step();
        controller.UsePowerUp();
        host.Host.StepSeconds(1f);

        controller.ClearPowerUps();

        // The second argument is False here, where a timer that runs out passes True: clearing
        // returns time without the animation.
        Assert.Equal("SetTimeSlow(False, False)", host.Session.Calls[^1]);
        Assert.Empty(controller.powerUpsQueue);
        Assert.False(controller.isPowerUpActive);
        Assert.Null(controller.powerUpIconInUse);
        // Five seconds is longer than slow time lasts, so a timer left running would add a third
        // call to the start and the clearing.
        host.Host.StepSeconds(5f);
        Assert.Equal(2, host.Session.Calls.Count);
    }

    [Fact]
    public void Icons_past_the_rows_room_wait_hidden_and_are_counted()
    {
        using var host = new PresentationHost();
        PowerUpsController controller = host.Parts.powerUpsController;
        int slots = controller.WaitingSlots;
        // One icon goes to the front and as many as there are slots fill the row, which leaves two
        // of the slots + 3 icons hidden.
        for (int i = 0; i < slots + 3; i++) controller.AddPowerUp(GameModel.PowerUpType.DoubleScore);
        host.Host.StepSeconds(1f);

        PowerUpIcon[] icons = Icons(host);
        Assert.All(icons[1..(slots + 1)], i => Assert.True(i.icon!.enabled));
        Assert.All(icons[(slots + 1)..], i => Assert.False(i.icon!.enabled));
        Assert.Equal("+2", controller.moreText!.text);

        // Using the front one moves the next hidden icon into the row.
        controller.UsePowerUp();
        // One icon leaves and the others each move up a place, so the last slot is taken by an
        // icon that was hidden and one remains counted.
        host.Host.StepSeconds(DOUBLE_SCORE_AND_LEAVE);
        Assert.Equal("+1", controller.moreText.text);
        Assert.True(Icons(host)[slots].icon!.enabled);
    }

    /// <summary>
    /// The full run of a double score, the time its icon takes to leave and 0.2 s for the row to
    /// settle.
    /// </summary>
    const float DOUBLE_SCORE_AND_LEAVE = GameModel.DOUBLESCORE_DURATION + PowerUpIcon.HIDE_TIME + 0.2f;
}
