/*
 * Runs the timing calibration end to end on a simulated host: taps with a known lateness go
 * through a calibration run, the resulting offset is stored, and a hit with that same lateness
 * must then be judged on time. The constructor swaps in a one-note chart and short clips before a
 * test loads its scene. Tests then advance frames with StepUntil, and TapAlong plays the part of
 * the user. Key events carry real time while clicks and the song have clocks of their own, so the
 * tests convert between them before queuing a key.
 */
using Velmora.Content;
using Velmora.Guitar;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.UI;
using Velmora.Platform;
using Velmora.Tests.RhythmGame;
using Velmora.Tests.RhythmGame.Core;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.App;

/// <summary>
/// Tests in one xUnit collection run one after another, which these need because settings, scenes
/// and input are static state.
/// </summary>
[Collection("Engine")]
public sealed class CalibrationScreenTests : IDisposable
{
    /// <summary>
    /// Length of one frame in seconds. It is both the step given to the host and the amount by
    /// which the tests predict the clocks, so the two must stay equal or queued keys are misdated.
    /// </summary>
    const float DT = 1f / 60f;
    readonly RhythmGameHost game = new();
    TestHost Host => game.Host;

    public CalibrationScreenTests()
    {
        // One note at 2.0 s on lane 0.
        game.Override("Audio/Charts/Groove_medium.mid", MidiBytes.Notes((48, 2.0, 2.1)).Build());
        game.Override("Audio/Music/Groove_Backing.wav", DemoGuitarSceneTests.Wav(6.0, clickAtStart: true));
        game.Override("Audio/Music/Groove_Guitar.wav", DemoGuitarSceneTests.Wav(6.0, clickAtStart: true));
    }

    public void Dispose() => game.Dispose();

    GameController Controller => Object.FindObjectOfType<GameController>()!;

    /// <summary>
    /// The condition is tested before the first step, so one that already holds costs no frame. The
    /// limit counts simulated seconds: 30 s is about 1800 frames, after which the assertion ends
    /// the loop.
    /// </summary>
    void StepUntil(Func<bool> condition, float limit = 30f)
    {
        for (float waited = 0f; !condition(); waited += DT)
        {
            Assert.True(waited < limit, "the condition did not come true within " + limit + " s");
            Host.Step(1, DT);
        }
    }

    /// <summary>Taps a key so that it lands <paramref name="lateMs"/> after each click, as the audio clock counts.</summary>
    void TapAlong(CalibrationScreen screen, double lateMs, int taps)
    {
        TimingCalibration run = screen.Run!;
        for (int i = 0; i < taps; i++)
        {
            // Click times are on the audio clock in seconds, so a lateness of 30 ms adds 0.030.
            double at = run.ClickTime(i) + lateMs / 1000.0;
            // Step until the next frame is past the tap, then date the key event back to it.
            StepUntil(() => AudioSettings.dspTime + DT >= at);
            // Shifts the tap from audio time to real time. With real time 12.0 and audio time 10.5
            // the difference is 1.5, so a tap due at 11.0 is dated 12.5.
            double realMinusDsp = Host.Platform.RealTime - AudioSettings.dspTime;
            Host.Platform.QueueKey(KeyCode.J, true, at + realMinusDsp);
            Host.Step(1, DT);
            // Queued after the step, so the release reaches the game in a later frame than the
            // press.
            Host.Platform.QueueKey(KeyCode.J, false);
        }
        // The offset and the status text are read by the callers, so the run has to finish first.
        StepUntil(() => !screen.IsRunning);
    }

    [Fact]
    public void A_run_from_the_pause_view_with_taps_30_ms_late_stores_30_ms_and_a_hit_30_ms_late_is_then_on_time()
    {
        Host.LoadScene("DemoGuitar");
        // Pauses at about 0.5 s, well before the note at 2.0 s, so the note is still to come after
        // the calibration.
        StepUntil(() => Controller.IsGameRun && Controller.SongClock >= 0.5);
        Host.TapKey(KeyCode.Escape);
        Assert.Equal(GameModel.GameStates.Pause, Controller.Model!.GameState);
        GameButton calibrate = Object.FindObjectsOfType<GameButton>(true).Single(b => b.gameObject.name == "CalibrateButton");
        foreach (Action click in calibrate.onClick) click();
        CalibrationScreen screen = CalibrationScreen.Current!;

        Host.TapKey(KeyCode.Space);
        Assert.True(screen.IsRunning);
        TapAlong(screen, 30, TimingCalibration.CLICKS);
        Assert.Equal(30.0, InputCalibration.Current.inputOffsetMs, 2.0);
        Assert.Equal(TimingCalibration.CLICKS, InputCalibration.Current.taps);
        Assert.Contains("30 ms late", screen.Status);
        // Stored in its own document, read back by a fresh reader.
        Assert.Contains("<inputOffsetMs>", KeyValueStore.GetString(InputCalibration.STORE_KEY));
        // Load builds its answer from the store, so this fails if the offset was kept in memory
        // alone.
        Assert.Equal(30.0, InputCalibration.Load().inputOffsetMs, 2.0);

        // The back key closes the calibration only: the game stays paused.
        Host.TapKey(KeyCode.Escape);
        Assert.False(CalibrationScreen.IsOpen);
        Assert.Equal(GameModel.GameStates.Pause, Controller.Model!.GameState);

        var hits = new List<double>();
        GuitarController guitar = Object.FindObjectOfType<GuitarController>()!;
        guitar.OnPlayerHit += (_, delta) => hits.Add(delta);
        Host.TapKey(KeyCode.Escape);
        // The clock stops between 2.02 and about 2.037, so the next frame lies past 2.030 and the
        // key can be dated back into it.
        StepUntil(() => Controller.IsGameRun && Controller.SongClock >= 2.02);
        // The key went down when the song was 30 ms past the note.
        double frameReal = Host.Platform.RealTime + DT;
        double clockThen = Controller.SongClock + DT;
        // If the clock will read 2.042 in the next frame, the key is dated 12 ms before that
        // frame's real time. The raw lateness of 30 ms less the stored 30 ms leaves a delta near
        // zero.
        Host.Platform.QueueKey(KeyCode.D, true, frameReal - (clockThen - 2.030));
        Host.Step(1, DT);
        Assert.Single(hits);
        Assert.InRange(hits[0] * 1000.0, -2.0, 2.0);
        HitTimingView timing = Object.FindObjectOfType<HitTimingView>()!;
        Assert.InRange(timing.OffsetsMs.Single(), -2.0, 2.0);
    }

    [Fact]
    public void With_early_taps_calibrated_a_hit_that_early_is_on_time()
    {
        // Set before the scene loads, with no calibration run; a negative offset stands for early
        // taps.
        InputCalibration.Current.SetOffset(-30, 2, 16);
        Host.LoadScene("DemoGuitar");
        var hits = new List<double>();
        Object.FindObjectOfType<GuitarController>()!.OnPlayerHit += (_, delta) => hits.Add(delta);
        StepUntil(() => Controller.IsGameRun && Controller.SongClock >= 1.96);
        double frameReal = Host.Platform.RealTime + DT;
        double clockThen = Controller.SongClock + DT;
        Host.Platform.QueueKey(KeyCode.D, true, frameReal - (clockThen - 1.970));
        Host.Step(1, DT);
        // The judgement runs that far ahead of the song: the press is judged at once, at the note's time.
        Assert.True(Controller.SongClock < 2.0);
        Assert.InRange(Assert.Single(hits) * 1000.0, -2.0, 2.0);
    }

    [Fact]
    public void F1_in_the_game_pauses_the_song_under_its_key_help_and_Escape_closes_only_the_help()
    {
        Host.LoadScene("DemoGuitar");
        StepUntil(() => Controller.IsGameRun && Controller.SongClock >= 0.5);
        Host.TapKey(KeyCode.F1);
        Assert.True(Velmora.VelmoraGUI.KeyHelpOverlay.IsOpen);
        Assert.Equal(GameModel.GameStates.Pause, Controller.Model!.GameState);
        Host.TapKey(KeyCode.Escape);
        Assert.False(Velmora.VelmoraGUI.KeyHelpOverlay.IsOpen);
        Assert.Equal(GameModel.GameStates.Pause, Controller.Model!.GameState);
    }

    /// <summary>
    /// Seven taps are too few: the run leaves the tap count at zero and reports the reason in its
    /// status.
    /// </summary>
    [Theory]
    [InlineData(0, 16, true)]
    [InlineData(-25, 16, true)]
    [InlineData(40, 7, false)]
    public void The_settings_sheet_opens_it_and_a_run_stores_the_median_only_with_enough_taps(double lateMs, int taps, bool stored)
    {
        Host.LoadScene(SoloModeScene.NAME);
        Host.Step(3);
        SettingsPanel panel = SettingsPanel.Instance!;
        panel.Show();
        Host.Step(30);
        UICalibrateButton button = Object.FindObjectOfType<UICalibrateButton>()!;
        Host.Tap(button.transform.position);
        Host.Step();
        CalibrationScreen screen = CalibrationScreen.Current!;
        Assert.NotNull(screen);

        screen.StartRun();
        TapAlong(screen, lateMs, taps);
        InputCalibration c = InputCalibration.Current;
        if (stored) Assert.Equal(lateMs, c.inputOffsetMs, 2.0);
        else
        {
            Assert.Equal(0, c.taps);
            Assert.Contains("Only 7 taps", screen.Status);
            Assert.Equal("", KeyValueStore.GetString(InputCalibration.STORE_KEY));
        }
    }

    /// <summary>
    /// An offset of 900 is pulled back to 300 and NaN becomes 0, while text that is not XML gives
    /// the default.
    /// </summary>
    [Theory]
    [InlineData("not xml at all", 0.0)]
    [InlineData("<InputCalibration><inputOffsetMs>900</inputOffsetMs></InputCalibration>", 300.0)]
    [InlineData("<InputCalibration><inputOffsetMs>NaN</inputOffsetMs><showHitTiming>true</showHitTiming></InputCalibration>", 0.0)]
    public void A_bad_stored_document_gives_defaults_or_repaired_values_and_an_unreadable_one_is_kept_aside(string text, double offset)
    {
        KeyValueStore.SetString(InputCalibration.STORE_KEY, text);
        InputCalibration c = InputCalibration.Load();
        Assert.Equal(offset, c.inputOffsetMs);
        // The NaN row also expects 0 but is readable XML, so the first character tells the two
        // apart.
        if (offset == 0 && !text.StartsWith('<')) Assert.Contains(Host.Log.Entries, e => e.Message.Contains("kept aside"));
    }
}
