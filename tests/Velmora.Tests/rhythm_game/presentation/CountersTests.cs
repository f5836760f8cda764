/*
 * Sets values on the game model and checks what the HUD, the streak counter and the multiplier
 * badge show. The views follow the model's change events, so a new text can be checked straight
 * after the assignment, without a frame in between. Fades and bursts run on time, so those tests
 * step the host first. Each test builds its own host and disposes of it at the end.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Presentation;

/// <summary>The HUD, the streak counter and the multiplier badge, following the model as play changes it.</summary>
[Collection("Engine")]
public sealed class CountersTests
{
    [Fact]
    public void The_hud_shows_score_hit_rate_rounded_down_and_progress()
    {
        using var host = new PresentationHost();
        HUDController hud = host.Parts.hud;

        host.Model.Score = 1234;
        // 2 of 3 is 66.67 %, which must show as 66 and not 67. The bar shows the time over the
        // length, 25 of 100.
        host.Model.HitGoodCount = 2;
        host.Model.HitTotalCount = 3;
        host.Model.TrackLength = 100f;
        host.Model.TrackTime = 25.0;

        Assert.Equal("1234", hud.scoreLabel!.text);
        Assert.Equal("66%", hud.hitRateLabel!.text);
        Assert.Equal(0.25f, hud.progressBar!.fillAmount, 4);

        // A new game's reset reaches the views through the same events.
        host.Model.Score = 0;
        host.Model.HitGoodCount = 0;
        // The counts end at 0 of 0, which must show as "0%" and not as the result of a division by
        // zero.
        host.Model.HitTotalCount = 0;
        Assert.Equal("0", hud.scoreLabel.text);
        Assert.Equal("0%", hud.hitRateLabel.text);
    }

    /// <summary>
    /// 0.57f is stored slightly below 0.57, so multiplying it in double precision and rounding down
    /// would give 56. That case guards the way the percentage is worked out; 0.876 guards against
    /// rounding up.
    /// </summary>
    [Theory]
    [InlineData(0.876f, "87%")]
    [InlineData(0.57f, "57%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void Hit_rates_show_as_whole_percent_rounded_down(float rate, string shown) =>
        Assert.Equal(shown, GameModel.HitRateText(rate));

    [Fact]
    public void The_streak_counter_counts_bursts_at_each_bonus_streak_and_fades_out_on_a_miss()
    {
        using var host = new ViewUnitHost();
        // The bonus streak is static. Setting it to 5 here fixes where the burst comes, whatever
        // value it had before.
        GameModel.BONUS_STREAK = 5;
        StreakCounter counter = host.Parts.streakCounter;
        Assert.True(counter.isHide);

        // The streaks below the bonus must not burst. The 0.3 s after each one also gives the
        // number time to fade in before its alpha is checked.
        for (int streak = 1; streak <= 4; streak++)
        {
            host.Model.StreakCount = streak;
            host.Host.StepSeconds(0.3f);
            Assert.Equal(streak.ToString(), counter.streakText!.text);
            Assert.False(counter.isBonusAnimating);
        }
        Assert.Equal(StreakCounter.SHOWN_ALPHA, counter.streakText!.color.a, 3);

        host.Model.StreakCount = 5;
        Assert.True(counter.isBonusAnimating);
        Assert.Equal("5", counter.streakText.text);
        // A change during the burst leaves the number; the next one after it shows the streak.
        host.Model.StreakCount = 6;
        Assert.Equal("5", counter.streakText.text);
        // A little more than the burst's length, so that it is surely over before the next change.
        host.Host.StepSeconds(StreakCounter.BURST_TIME + 0.05f);
        Assert.False(counter.isBonusAnimating);
        host.Model.StreakCount = 7;
        Assert.Equal("7", counter.streakText.text);

        // Hiding is set at once but the number fades: it is partly visible after 0.1 s and gone
        // after 0.3 s in all.
        host.Model.StreakCount = 0;
        Assert.True(counter.isHide);
        host.Host.StepSeconds(0.1f);
        Assert.InRange(counter.streakText.color.a, 0.05f, 0.95f);
        host.Host.StepSeconds(0.2f);
        Assert.Equal(0f, counter.streakText.color.a, 3);
    }

    [Fact]
    public void Stopping_the_burst_for_a_new_game_shows_the_current_streak()
    {
        using var host = new PresentationHost();
        GameModel.BONUS_STREAK = 5;
        StreakCounter counter = host.Parts.streakCounter;
        // The 5 starts a burst, and the 0 comes while it runs and so does not reach the text.
        // StopBonusAnimation must therefore read the streak from the model again, or the old 5
        // would stay.
        host.Model.StreakCount = 5;
        host.Model.StreakCount = 0;

        counter.StopBonusAnimation();

        Assert.False(counter.isBonusAnimating);
        Assert.Equal("0", counter.streakText!.text);
    }

    [Fact]
    public void The_multiplier_badge_climbs_its_plates_glows_past_them_and_drops_on_a_miss()
    {
        using var host = new ViewUnitHost();
        ScoreBonusCounter counter = host.Parts.scoreBonusCounter;
        host.Model.GameState = GameModel.GameStates.Run;
        // Four plates have indices 0 to 3. A multiplier m takes plate m - 1, up to the last: 2
        // gives 1, 4 gives 3, and 5 stays at 3 with the glow added.
        Assert.Equal(4, counter.bonusBg.Length);
        Assert.Equal("", counter.counterText!.text);

        host.Model.ScoreBonusMultiplier = 2;
        Assert.Equal(("x2", 1), (counter.counterText.text, counter.currentBgIndex));
        Assert.True(counter.IsStepPlaying);
        Assert.Same(counter.bonusBg[1], counter.bgImage!.sprite);

        host.Model.ScoreBonusMultiplier = 4;
        Assert.Equal(("x4", 3, false), (counter.counterText.text, counter.currentBgIndex, counter.particle!.activeSelf));
        host.Model.ScoreBonusMultiplier = 5;
        Assert.Equal(("x5", 3, true), (counter.counterText.text, counter.currentBgIndex, counter.particle.activeSelf));

        // The glow depends on the game state as well as on the multiplier: it stops in a pause and
        // returns with Run, though the multiplier is still 5.
        host.Model.GameState = GameModel.GameStates.Pause;
        Assert.False(counter.particle.activeSelf);
        host.Model.GameState = GameModel.GameStates.Run;
        Assert.True(counter.particle.activeSelf);

        host.Model.ScoreBonusProgress = 0.3f;
        Assert.Equal(0.3f, counter.bonusBar!.fillAmount, 4);

        // Lets the last climb's animation finish, so the check below shows that the drop to 1
        // starts none of its own.
        host.Host.StepSeconds(1f);
        host.Model.ScoreBonusMultiplier = 1;
        Assert.False(counter.IsStepPlaying);
        Assert.Equal(("", 0, false), (counter.counterText.text, counter.currentBgIndex, counter.particle.activeSelf));
    }

    /// <summary>
    /// A missing model must end in a warning in the log and not in an exception.
    /// </summary>
    [Fact]
    public void Without_a_model_the_multiplier_badge_warns()
    {
        using var host = new PresentationHost();
        host.Parts.scoreBonusCounter.SetGameModel(null);
        Assert.True(new MemoryLogSinkView(host.Host.Log).Warning("gameModel == null"));
    }
}
