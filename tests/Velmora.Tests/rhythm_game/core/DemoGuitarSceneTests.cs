/*
 * Plays the whole game scene on a test engine with stepped frames, and checks clock, judging,
 * pause, slow time, win and the ways in and out. DemoGuitarSceneTests puts a short chart and two
 * quiet recordings in the override folder, loads the scene, then steps until the song clock or the
 * count-in reaches the moment a test needs. RhythmGameRouteTests enters from other modes' menus
 * and checks the return; MissingRecordingTests plays a song that has no backing track. Overrides
 * and settings are made before the scene loads, and static switches are put back afterwards.
 */
using Velmora.Content;
using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using GameManager = Velmora.GuitarGame.GameManager;
using Velmora.Platform;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>The game scene as a player meets it: the count-in, the scheduled recordings, play, pause, slow time and the win.</summary>
[Collection("Engine")]
public sealed class DemoGuitarSceneTests : IDisposable
{
    const float DT = 1f / 60f;
    /// <summary>
    /// Length of both recordings in seconds; the win is expected once the clock passes 5.9.
    /// </summary>
    const double SONG_LENGTH = 6.0;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own
    /// engine, reset statics and the overrides written by the constructor.
    /// </summary>
    readonly RhythmGameHost game = new();
    TestHost Host => game.Host;

    /// <summary>
    /// The overrides have to be in place before Load, which is why the scene is not loaded here: a
    /// test may still replace the chart or the timing rule first.
    /// </summary>
    public DemoGuitarSceneTests()
    {
        // The described rule unless a test says otherwise.
        GameOptions.Current.timing = TimingRule.Classic;
        // A short song: a single note at 2.0 s (lane 0), a chord at 3.0 s (lanes 1 and 2), a long note at 3.5 s (lane 3).
        game.Override("Audio/Charts/Groove_medium.mid", MidiBytes.Notes((48, 2.0, 2.1), (49, 3.0, 3.1), (50, 3.0, 3.1), (51, 3.5, 4.5)).Build());
        game.Override("Audio/Music/Groove_Backing.wav", Wav(SONG_LENGTH, clickAtStart: true));
        game.Override("Audio/Music/Groove_Guitar.wav", Wav(SONG_LENGTH, clickAtStart: true));
    }

    public void Dispose()
    {
        // The switch is static, so left on it would play the games of later tests too.
        GameAutoPlayer.Enabled = false;
        game.Dispose();
    }

    /// <summary>A quiet clip of some seconds, with a click on its first sample when asked.</summary>
    internal static byte[] Wav(double seconds, bool clickAtStart)
    {
        // Six seconds make 288000 samples. The click fills the first 48, one millisecond, so a
        // clip that asks for it must be at least that long.
        var samples = new float[(int)(seconds * 48000)];
        if (clickAtStart) for (int i = 0; i < 48; i++) samples[i] = 0.8f;
        using var stream = new MemoryStream();
        WavWriter.Write(stream, new GeneratedClip("fixture", samples, 1, 48000));
        return stream.ToArray();
    }

    /// <summary>
    /// Looked up on each use instead of being kept, because scenes are loaded during the tests and
    /// the controller swaps its model when another level starts.
    /// </summary>
    GameController Controller => Object.FindObjectOfType<GameController>()!;
    GuitarController Guitar => Object.FindObjectOfType<GuitarController>()!;
    GameModel Model => Controller.Model!;
    /// <summary>
    /// Blank outside the game scene as well as when the label is empty, so it can be polled while
    /// scenes change.
    /// </summary>
    string CountIn => Host.Engine.ActiveScene.name == "DemoGuitar" ? Object.FindObjectOfType<GameView>()!.startCounterController!.label!.text : "";

    static bool WinViewShown() => Object.FindObjectOfType<GameView>()?.winView?.gameObject.activeSelf == true;

    void Load()
    {
        Host.LoadScene("DemoGuitar");
    }

    /// <summary>Steps until the condition holds; returns the unscaled seconds it took.</summary>
    float StepUntil(Func<bool> condition, float limit = 30f)
    {
        // The condition is tested before the first step, so one that already holds returns 0 and
        // runs no frame. Time is counted in whole frames of DT, whatever the game's time scale is.
        float waited = 0f;
        while (!condition())
        {
            Host.Step(1, DT);
            waited += DT;
            Assert.True(waited < limit, "the condition did not come true within " + limit + " s");
        }
        return waited;
    }

    /// <summary>
    /// Stops on the first frame at or past the time, so the clock may be up to about one frame
    /// beyond it. IsGameRun is tested first, so the clock is not read during a count-in or pause.
    /// </summary>
    void PlayUntilClock(double songTime) => StepUntil(() => Controller.IsGameRun && Controller.SongClock >= songTime);

    [Fact]
    public void The_count_in_runs_three_two_one_and_the_recordings_start_together_a_quarter_second_later()
    {
        Load();
        Host.Step(1, DT);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Assert.Equal("", CountIn);
        // Game time stands still during the count-in, so the waits below are measured in unscaled
        // seconds.
        Assert.Equal(0f, Time.timeScale);

        float toThree = StepUntil(() => CountIn == "3");
        float toTwo = StepUntil(() => CountIn == "2");
        float toOne = StepUntil(() => CountIn == "1");
        float toEnd = StepUntil(() => CountIn == "");
        float toStart = StepUntil(() => Controller.IsGameRun);
        // InitTime is the moment on the audio clock at which the recordings are due; it is
        // compared on the first frame that reports the game running, so up to two frames of the
        // quarter second may have gone.
        double ahead = Controller.InitTime - AudioSettings.dspTime;

        // A moment, then a beat at 120 per minute for each of "3", "2", "1", and the song a quarter second on.
        Assert.InRange(toThree, 0.05f - DT, 0.05f + 2 * DT);
        Assert.InRange(toTwo, 0.5f - DT, 0.5f + 2 * DT);
        Assert.InRange(toOne, 0.5f - DT, 0.5f + 2 * DT);
        Assert.InRange(toEnd, 0.5f - DT, 0.5f + 2 * DT);
        Assert.InRange(toStart, 0.1f - DT, 0.1f + 2 * DT);
        Assert.InRange(ahead, 0.25 - 2 * DT, 0.25 + 1e-9);
        Assert.Equal(1f, Time.timeScale);

        // Both recordings wait for the same sample of the audio clock, and the song clock reads 0 until then.
        StepUntil(() => AudioSettings.dspTime >= Controller.InitTime - DT);
        Assert.Equal(0.0, Controller.SongClock);
        StepUntil(() => Controller.SongClock > 0);
        // Equal sample positions show that the two recordings run in step, not merely that both
        // are playing.
        Assert.Equal(Controller.Source!.timeSamples, Controller.GuitarSource!.timeSamples);
        double late = AudioSettings.dspTime - Controller.InitTime;
        Assert.Equal(late, Controller.SongClock, 1e-3);
    }

    /// <summary>
    /// The note is due at 2.0 s and falls for 1.4 s, so it must appear at 0.6 s, or on the first
    /// frame after that.
    /// </summary>
    [Fact]
    public void The_first_note_of_two_seconds_appears_when_the_clock_reaches_six_tenths()
    {
        Load();
        StepUntil(() => Guitar.noteControllerList.Count > 0);

        Assert.InRange(Controller.SongClock, 0.6, 0.6 + DT + 1e-3);
        NoteController view = Guitar.noteControllerList[0];
        Assert.Equal(2f, view.noteModel!.EndTime);
        // It falls from the top of the lane and reaches the hit line at its time.
        PlayUntilClock(2.0 - 0.001);
        Assert.InRange(view.transform.localPosition.y, NoteController.TARGET_Y - 0.01f, NoteController.TARGET_Y + 0.3f);
    }

    [Fact]
    public void A_key_is_judged_by_the_time_it_went_down_not_by_the_frame_that_saw_it()
    {
        Load();
        PlayUntilClock(1.79);
        // The frame about to run reads a clock near 1.81; the key went down when the song was at 1.74.
        double frameReal = Host.Platform.RealTime + DT;
        double clockThen = Controller.SongClock + DT;
        Host.Platform.QueueKey(KeyCode.D, true, frameReal - (clockThen - 1.74));
        Host.Step(1, DT);

        Assert.True(1 == Model.HitQualityOkCount, $"ok {Model.HitQualityOkCount} good {Model.HitQualityGoodCount} great {Model.HitQualityGreatCount} perfect {Model.HitQualityPerfectCount} miss {Model.MissHitCount} clock {Controller.SongClock} expected {clockThen}");
        Assert.Equal(0, Model.MissHitCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_a_lane_button_hits_its_note_with_the_bolt_and_a_stray_tap_shows_the_red_bolt(bool effects)
    {
        // The setting may only change what is shown: the perfect and miss counts below are the
        // same with effects on or off.
        GameManager.Instance.GameProgress.isFXOn = effects;
        Load();
        PlayUntilClock(1.95);
        StringController lane0 = Guitar.stringViewsArray[0];
        Vector3 button = lane0.transform.Find("Button")!.position;

        Host.Press(button);
        Assert.Equal(1, Model.HitQualityPerfectCount);
        Assert.Equal(effects, lane0.electricityBolt!.IsPlaying);
        Assert.True(lane0.btnView!.IsPressed);
        Host.Release(button);
        Assert.False(lane0.btnView.IsPressed);

        // The lane's only note has just been hit, so this press finds nothing to take and counts
        // as a miss.
        Host.Press(button);
        Assert.Equal(1, Model.MissHitCount);
        Assert.Equal(effects, lane0.electricityBoltRed!.IsPlaying);
    }

    [Fact]
    public void Two_entries_due_in_one_long_frame_spawn_one_frame_apart_and_both_fall_by_the_song_clock()
    {
        // Falling for 1.4 s, these notes are due to appear at 0.6 and 0.65.
        game.Override("Audio/Charts/Groove_medium.mid", MidiBytes.Notes((48, 2.0, 2.1), (52, 2.05, 2.15), (49, 3.0, 3.1)).Build());
        Load();
        PlayUntilClock(0.4);
        Assert.Empty(Guitar.noteControllerList);
        // One frame takes the clock from 0.4 past both start times. Only one entry is spawned in a
        // frame, so the second waits for the next.
        Host.Step(1, 0.33f);
        Assert.Single(Guitar.noteControllerList);
        Host.Step(1, DT);
        Assert.Equal(2, Guitar.noteControllerList.Count);

        PlayUntilClock(1.5);
        foreach (NoteController view in Guitar.noteControllerList)
        {
            Note n = view.noteModel!;
            // On the hit line at its time.
            float f = (float)((Controller.SongClock - n.StartTime) / (n.EndTime - n.StartTime));
            Assert.Equal(Mathf.Lerp(NoteController.START_Y, NoteController.TARGET_Y, f), view.transform.localPosition.y, 0.1f);
        }
    }

    /// <summary>
    /// The two offsets bracket the end of the late window: Precise must keep the note at 2.15 and
    /// drop it by 2.2, Classic must keep it at 2.02 and drop it by 2.07.
    /// </summary>
    [Theory]
    [InlineData(TimingRule.Precise, 0.15, 0.2)]
    [InlineData(TimingRule.Classic, 0.02, 0.07)]
    public void An_unhit_note_falls_on_past_the_hit_line_in_sight_until_its_late_window_closes(TimingRule rule, double stillThere, double gone)
    {
        GameOptions.Current.timing = rule;
        Load();
        PlayUntilClock(2.0 + stillThere);
        // Views are told apart by the end time of their note; 2 is exact as a float, so comparing
        // for equality works.
        NoteController view = Assert.Single(Guitar.noteControllerList, v => v.noteModel?.EndTime == 2f);
        Assert.True(view.spriteIcon!.color.a > 0.99f, "the note is drawn");
        Assert.True(view.transform.localPosition.y < NoteController.TARGET_Y - 0.1f, "the note is below the hit line");
        Assert.Equal(0, Model.MissHitCount);

        PlayUntilClock(2.0 + gone);
        Assert.DoesNotContain(Guitar.noteControllerList, v => v.noteModel?.EndTime == 2f);
        Assert.Equal(1, Model.MissHitCount);
    }

    [Fact]
    public void A_finger_sliding_onto_a_button_holds_it_down_but_scores_nothing()
    {
        Load();
        PlayUntilClock(1.9);
        StringController lane0 = Guitar.stringViewsArray[0];
        Vector3 button = lane0.transform.Find("Button")!.position;

        // The touch begins four units above the button and reaches it only by moving. The button
        // shows as pressed, but the note at 2.0 passes unhit and by 2.1 its window has closed,
        // which gives the one miss.
        Host.Press(new Vector2(button.x, button.y + 4f));
        Host.MoveTo(new Vector2(button.x, button.y + 2f));
        Host.MoveTo(new Vector2(button.x, button.y));
        Assert.True(lane0.btnView!.IsPressed);
        PlayUntilClock(2.1);

        Assert.Equal(0, Model.HitGoodCount);
        Assert.Equal(1, Model.MissHitCount);
        Host.Release(new Vector2(button.x, button.y));
    }

    [Fact]
    public void Pausing_and_resuming_continues_from_the_same_sample_after_a_new_count_in()
    {
        Load();
        PlayUntilClock(1.5);
        Host.TapKey(KeyCode.Escape);
        Assert.Equal(GameModel.GameStates.Pause, Model.GameState);
        // The sample position and the number of notes in sight are noted here and must come
        // through both the pause and the new count-in unchanged.
        int paused = Controller.Source!.timeSamples;
        int views = Guitar.noteControllerList.Count;

        Host.StepSeconds(2f);
        Assert.Equal(paused, Controller.Source.timeSamples);
        Assert.Equal(0, Model.MissHitCount);

        Host.TapKey(KeyCode.Escape);
        // The state is Run as soon as the game resumes, although the music waits for the count-in;
        // IsGameRun turns true only after it.
        Assert.Equal(GameModel.GameStates.Run, Model.GameState);
        StepUntil(() => CountIn == "1");
        Assert.Equal(paused, Controller.Source.timeSamples);
        Assert.Equal(views, Guitar.noteControllerList.Count);
        StepUntil(() => Controller.IsGameRun);
        Host.Step(1, DT);

        int resumed = Controller.Source.timeSamples;
        // The music must have moved on, but by no more than three frames, which is 2400 samples at
        // 48000 a second.
        Assert.InRange(resumed - paused, 1, (int)(3 * DT * 48000));
        Assert.Equal(Controller.Source.timeSamples, Controller.GuitarSource!.timeSamples);
    }

    [Fact]
    public void The_pause_notice_offers_playing_on_and_the_way_back_by_mouse()
    {
        Load();
        PlayUntilClock(1.0);
        Host.TapKey(KeyCode.Escape);
        GameView view = Object.FindObjectOfType<GameView>()!;
        Canvas canvas = view.transform.Find("Canvas")!.gameObject.GetComponent<Canvas>()!;
        Transform panel = view.pauseView!.transform.Find("Panel")!;
        // Takes the button's place in the canvas to screen pixels and touches it there for one
        // frame down and one frame up, so the tap goes through the same input path as a real one.
        void Tap(string button)
        {
            Vector3 p = panel.Find(button)!.position;
            Vector2 screen = canvas.CanvasToScreen(new Vector2(p.x, p.y));
            Host.TouchScreen(0, screen, TouchPhase.Began, DT);
            Host.TouchScreen(0, screen, TouchPhase.Ended, DT);
        }
        Assert.True(panel.gameObject.activeInHierarchy);

        Tap("ContinueButton");
        Assert.Equal(GameModel.GameStates.Run, Model.GameState);
        Assert.False(panel.gameObject.activeInHierarchy);
        // This second pause comes while the count-in after resuming is still running.
        Host.TapKey(KeyCode.Escape);
        Tap("BackToMenuButton");
        StepUntil(() => Host.Engine.ActiveScene.name == "DemoGuitarSplash");
    }

    [Fact]
    public void Backspace_while_paused_goes_back_to_the_bass()
    {
        Load();
        PlayUntilClock(1.0);
        Host.TapKey(KeyCode.Escape);
        Host.TapKey(KeyCode.Backspace);
        // The test ends at the splash scene on the way out; the test of a won game follows the way
        // beyond it.
        StepUntil(() => Host.Engine.ActiveScene.name == "DemoGuitarSplash");
    }

    [Fact]
    public void Losing_the_focus_pauses_a_running_game_and_a_pause_in_the_first_count_in_still_starts_the_song()
    {
        Load();
        StepUntil(() => CountIn == "2");
        Host.Platform.Focused = false;
        Host.Step(1, DT);
        Assert.Equal(GameModel.GameStates.Pause, Model.GameState);
        Host.Platform.Focused = true;
        // Getting the focus back does not resume by itself: a second later the recordings have
        // still not been set up.
        Host.StepSeconds(1f);
        Assert.False(Controller.IsPlayTrackInit);

        Controller.ResumeGame();
        // The interrupted count-in starts over from three instead of going on from two.
        StepUntil(() => CountIn == "3");
        StepUntil(() => Controller.IsGameRun);

        Assert.True(Controller.IsPlayTrackInit);
    }

    [Fact]
    public void Slow_time_brings_time_scale_music_and_effects_to_six_tenths_in_about_a_second()
    {
        Load();
        PlayUntilClock(0.5);
        Controller.SetTimeSlow(true, true);
        Host.StepSeconds(0.5f);
        // Half a second in, the speed must be on its way: already below 1 and not yet at 0.6.
        Assert.InRange(Time.timeScale, 0.61f, 0.99f);
        Host.StepSeconds(1.2f);

        Assert.Equal(0.6f, Time.timeScale, 1e-5f);
        Assert.Equal(0.6f, Controller.Source!.pitch, 1e-5f);
        Assert.Equal(0.6f, Controller.GuitarSource!.pitch, 1e-5f);
        // The pooled effect sources have to follow as well, or the effects would sound at normal
        // pitch over slowed music.
        Assert.All(Object.FindObjectOfType<AudioSourcePool>()!.AsList, s => Assert.Equal(0.6f, s.pitch, 1e-5f));
        double before = Controller.SongClock;
        Host.StepSeconds(1f);
        // One real second at speed 0.6 moves the song clock by about 0.6.
        Assert.InRange(Controller.SongClock - before, 0.55, 0.65);
    }

    [Fact]
    public void The_game_is_won_when_the_clock_passes_the_length_less_a_tenth_and_stays_won_in_the_background()
    {
        Load();
        double last = 0;
        // Keeps the last clock value seen before the win. That value at or below 5.9 and a track
        // time above it show that the win came on the first frame past the limit.
        StepUntil(() =>
        {
            if (Model.GameState == GameModel.GameStates.GameWin) return true;
            if (Controller.IsGameRun) last = Controller.SongClock;
            return false;
        });

        Assert.True(Model.TrackTime > SONG_LENGTH - 0.1);
        Assert.True(last <= SONG_LENGTH - 0.1);
        GameView view = Object.FindObjectOfType<GameView>()!;
        Assert.True(view.winView!.gameObject.activeSelf || view.perfectView!.gameObject.activeSelf || view.newRecordView!.gameObject.activeSelf);
        // Losing the focus pauses a running game, but it must not turn a win back into a pause.
        Host.Platform.Focused = false;
        Host.Step(2, DT);
        Assert.Equal(GameModel.GameStates.GameWin, Model.GameState);
    }

    [Fact]
    public void Clear_way_takes_every_waiting_note_as_perfect_without_a_hold_or_a_streak()
    {
        Load();
        // At 2.3 the first note has gone by as a miss, while the chord, falling since 1.6, and the
        // long note, falling since 2.1, are waiting.
        PlayUntilClock(2.3);
        Assert.Equal(1, Model.MissHitCount);

        Controller.UseClearWayPowerUp();

        // The chord counts once for each of its two parts, and the long note adds the third.
        Assert.Equal(3, Model.HitQualityPerfectCount);
        Assert.Equal(0, Model.StreakCount);
        Assert.Empty(Guitar.noteControllerList);
        // Lane 3 holds the long note; taking it must not start the effect of a held key.
        Assert.False(Guitar.stringViewsArray[3].electricityBall!.IsPlaying);
        Assert.Equal(0, Guitar.Judge.HittableCount(1) + Guitar.Judge.HittableCount(2) + Guitar.Judge.HittableCount(3));
    }

    [Fact]
    public void The_next_level_starts_only_when_it_is_unlocked_and_plays_its_own_chart()
    {
        Load();
        PlayUntilClock(0.5);
        GameModel first = Model;
        var save = GameManager.Instance.GameProgress;
        var next = save.GetNextLevel(first.LevelModel)!;
        // Locked explicitly, so the first call is refused whatever the save says. Refused means
        // that the running game goes on with the same model.
        next.IsUnlock = false;
        GameModel.DifficultyLevels nextDifficulty = GameManager.Instance.DifficultyOf(next)!.difficultyLevel;
        // The path is built from the next level's own song and difficulty, so the chart is found
        // only if the controller looks for that pair.
        game.Override(Velmora.GuitarGame.Library.ShippedSong.ChartPath(save.GetSong(next.SongId)!, nextDifficulty),
            MidiBytes.Notes((48, 2.0, 2.1), (49, 2.5, 2.6), (50, 3.0, 3.1)).Build());

        Controller.PlayNextLevel();
        Assert.True(Controller.IsGameRun);
        Assert.Same(first, Model);

        next.IsUnlock = true;
        Controller.PlayNextLevel();
        // The model is replaced within the call, before any frame runs, and the new game then
        // begins with its count-in.
        Assert.False(Controller.IsGameRun);
        Assert.NotSame(first, Model);
        Assert.Same(next, Model.LevelModel);
        Assert.Equal(nextDifficulty, Model.DifficultyLevel);
        Assert.Equal(3, Model.Notes.Count);
        StepUntil(() => CountIn == "3");
    }

    [Fact]
    public void Autoplay_plays_every_note_perfect_to_the_win_and_is_not_recorded()
    {
        GameAutoPlayer.Enabled = true;
        Load();
        StepUntil(() => Model.GameState == GameModel.GameStates.GameWin);
        // A game is recorded by the win view, so the test waits for that view; checking the best
        // score sooner would prove nothing.
        StepUntil(WinViewShown);

        // Three chart entries give four hits, as the chord's two notes are counted separately.
        Assert.Equal(4, Model.HitQualityPerfectCount);
        Assert.Equal(0, Model.MissHitCount);
        Assert.True(Model.Score > 0);
        Assert.Equal(0, Model.LevelModel.BestScore);
        Assert.Contains(game.Log.Entries, e => e.Message == "Autoplay: the game is not recorded");
    }

    [Fact]
    public void Playing_again_after_a_win_replays_the_level_from_its_count_in()
    {
        GameAutoPlayer.Enabled = true;
        Load();
        StepUntil(() => Model.GameState == GameModel.GameStates.GameWin);
        int score = Model.Score;

        Host.TapKey(KeyCode.Return);
        Assert.Equal(GameModel.GameStates.Run, Model.GameState);
        Assert.Equal(0, Model.Score);
        StepUntil(() => CountIn == "3");
        StepUntil(() => Model.GameState == GameModel.GameStates.GameWin);

        Assert.Equal(score, Model.Score);
        // Four again and not eight: the counters start from zero with the replay.
        Assert.Equal(4, Model.HitQualityPerfectCount);
    }

    [Fact]
    public void A_won_game_played_by_hand_is_recorded_once_and_the_way_back_leads_to_the_simulator()
    {
        Velmora.Guitar.GameManager.Instance!.LoadDemoScene();
        StepUntil(() => Host.Engine.ActiveScene.name == Velmora.GuitarGame.Library.SongListScene.NAME);
        Host.TapKey(KeyCode.Return);
        StepUntil(() => Host.Engine.ActiveScene.name == "DemoGuitar");
        var lanes = new[] { KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K };
        (double at, int lane, double hold)[] notes = [(2.0, 0, 0), (3.0, 1, 0), (3.0, 2, 0), (3.5, 3, 1.0)];
        foreach (var (at, lane, hold) in notes)
        {
            PlayUntilClock(at - 0.01);
            Host.Platform.QueueKey(lanes[lane], true);
            Host.Step(1, DT);
            // A tap is let go in the next frame. The long note's key stays down through the loop
            // and is released at 4.6, just after the note ends at 4.5.
            if (hold == 0) Host.Platform.QueueKey(lanes[lane], false);
        }
        PlayUntilClock(4.6);
        Host.Platform.QueueKey(KeyCode.K, false);
        StepUntil(() => Model.GameState == GameModel.GameStates.GameWin);
        // The perfect and new-record pop-ups come first; the win view records the game.
        StepUntil(WinViewShown);

        Assert.Equal(0, Model.MissHitCount);
        Assert.Equal(Model.Score, Model.LevelModel.BestScore);
        Assert.Equal(3, Model.LevelModel.Stars);

        Host.TapKey(KeyCode.Escape);
        StepUntil(() => Host.Engine.ActiveScene.name == "DemoGuitarSplash");
        // Leaving must put back the global time scale and, further on, the audio listener, since
        // the scenes that follow use both.
        Assert.Equal(1f, Time.timeScale);
        StepUntil(() => Host.Engine.ActiveScene.name != "DemoGuitarSplash");
        Assert.NotEqual("DemoGuitar", Host.Engine.ActiveScene.name);
        Assert.False(AudioListener.pause);
    }
}

/// <summary>Every playing mode's menu opens the game, and the game leads back to that mode.</summary>
[Collection("Engine")]
public sealed class RhythmGameRouteTests : IDisposable
{
    readonly RhythmGameHost game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("SoloModeScene")]
    [InlineData("RiffPlayerScene")]
    [InlineData("ChordModeScene")]
    public void The_rhythm_game_entry_of_a_mode_opens_the_game_and_its_way_back_returns_there(string mode)
    {
        TestHost host = game.Host;
        host.Step(5);
        // The test's string serves twice, as a member of the Scenes enum and as the name of the
        // scene to wait for.
        Velmora.Guitar.GameManager.Instance!.LoadScene(Enum.Parse<Velmora.Guitar.GameManager.Scenes>(mode), false);
        float waited = 0;
        // The loop gives up quietly after ten seconds; a scene that never came shows in the later
        // steps and checks.
        while (host.Engine.ActiveScene.name != mode && waited < 10f) { host.Step(); waited += 1f / 60f; }
        host.Step(5);
        // Inactive objects are searched too, so the entry is found even while its menu is closed.
        // Its object has one of two names, depending on the mode.
        Velmora.VelmoraGUI.UIBaseButton entry = Object.FindObjectsOfType<Velmora.VelmoraGUI.UIBaseButton>(true)
            .First(b => b.gameObject.name is "GameButton" or "RhythmgameButton");

        entry.ButtonClick();
        // Reset once for both waits below, so the song list and the game scene share ten seconds.
        waited = 0;
        while (host.Engine.ActiveScene.name != Velmora.GuitarGame.Library.SongListScene.NAME && waited < 10f) { host.Step(); waited += 1f / 60f; }
        host.TapKey(KeyCode.Return);
        while (host.Engine.ActiveScene.name != "DemoGuitar" && waited < 10f) { host.Step(); waited += 1f / 60f; }
        Assert.Equal("DemoGuitar", host.Engine.ActiveScene.name);
        // One second is still inside the count-in, where game time stands still, so the check of
        // the time scale at the end shows that leaving restores it.
        host.StepSeconds(1f);

        // The mode the app manager counts the scene as (the chord screen belongs to the riff player).
        string back = Velmora.Guitar.DemoGameLink.BaseSceneName;
        Assert.Contains(back, new[] { mode, "RiffPlayerScene" });
        Object.FindObjectOfType<GameController>()!.BackToMenu();
        waited = 0;
        while (host.Engine.ActiveScene.name != back && waited < 10f) { host.Step(); waited += 1f / 60f; }
        Assert.Equal(back, host.Engine.ActiveScene.name);
        Assert.Equal(1f, Time.timeScale);
    }
}

/// <summary>A song whose recordings are missing is still played, on a silent clock, and says why.</summary>
[Collection("Engine")]
public sealed class MissingRecordingTests : IDisposable
{
    readonly RhythmGameHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Without_its_backing_track_the_chart_runs_on_a_silent_clock_to_the_win()
    {
        game.UseCatalogue();
        // Only the chart of the catalogue's song is supplied, so the game has notes to play but no
        // backing track.
        game.Override("Audio/Charts/One_medium.mid", MidiBytes.Notes((48, 2.0, 2.1), (50, 2.5, 2.6)).Build());
        GameAutoPlayer.Enabled = true;
        try
        {
            game.Host.LoadScene("DemoGuitar");
            GameController controller = Object.FindObjectOfType<GameController>()!;
            // The error is logged during loading, before a frame is stepped. The last note ends at
            // 2.6, and the silent clock runs 2 s longer, to 4.6.
            Assert.True(game.Log.Error("Backing track not found: \"Audio/Music/One_Backing\"; the chart is played on a silent clock of 4.6 s"));
            // Twelve seconds cover the count-in and the 4.6 s of silent clock with room to spare.
            game.Host.StepSeconds(12f);

            Assert.Equal(GameModel.GameStates.GameWin, controller.Model!.GameState);
            Assert.Equal(2, controller.Model.HitQualityPerfectCount);
        }
        finally { GameAutoPlayer.Enabled = false; }
    }
}
