/*
 * Starts the whole program in a TestHost, plays the demo song through a GamePlayer and checks what
 * the player would see: grades, scores, count-ins, pause and win views, focus and log. Settings or
 * takes that must exist beforehand are written to the data folder by a beforeStart action, which
 * has to finish before the game reads them. GamePlayer presses the notes in song time, while
 * host.Step moves the game on without it; tests use the second to let a count-in or a result view
 * run. Model and View are looked up statically, so the tests share one xUnit collection and do not
 * run side by side.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>The shipped game as the program starts it (<c>--scene DemoGuitar</c>), played at the keyboard.</summary>
[Collection("Engine")]
public sealed class ShippedGameTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static GameModel Model => GamePlayer.Model;

    /// <summary>Chord parts counted one by one: the hits a game without a miss counts.</summary>
    static int Parts(GameModel model) => model.Notes.Sum(n => n is Chord c ? c.notesList.Count : 1);

    /// <summary>What an earlier run left in the data folder: a calibration of the player's lateness.</summary>
    static Action<string> Calibrated(double lateMs) => folder =>
    {
        // The folder is chosen first so that the offset is saved into this run's own data, and the
        // writes are awaited so that the program finds it when it starts.
        KeyValueStore.UseFolder(folder);
        new Velmora.Guitar.InputCalibration().SetOffset(lateMs, 5, 16);
        KeyValueStore.WaitForWrites();
    };

    /// <summary>Plays a whole game at the keyboard, pressing each note <paramref name="lateness"/> seconds late.</summary>
    int PlayedScore(double lateness, double calibratedMs)
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME, beforeStart: Calibrated(calibratedMs));
        var player = new GamePlayer(host) { Lateness = lateness, PressBlind = true };
        player.PlayToTheEnd();
        int parts = Parts(Model);
        output.WriteLine("late " + lateness * 1000 + " ms, calibrated " + calibratedMs + " ms: score " + Model.Score + ", hits " + Model.HitGoodCount + " of " + parts
            + ", misses " + Model.MissHitCount + ", perfect " + Model.HitQualityPerfectCount);
        Assert.Equal(0, Model.MissHitCount);
        // Equal scores alone could come from two equally poor games, so each run must also have
        // every part perfect.
        Assert.Equal(parts, Model.HitQualityPerfectCount);
        return Model.Score;
    }

    [Theory]
    [InlineData(80)]
    [InlineData(-40)]
    public void A_calibrated_player_who_presses_as_late_as_measured_plays_as_one_on_time(double calibratedMs)
    {
        // The reference game has neither lateness nor offset. The second is pressed 0.08 s late
        // with 80 ms calibrated, or 0.04 s early with -40 ms, and must reach the same score.
        int onTime = PlayedScore(0, 0);
        // Hits, misses and the ticks of held long notes are all judged on the calibrated clock.
        Assert.Equal(onTime, PlayedScore(calibratedMs / 1000, calibratedMs));
    }

    /// <summary>What an earlier run left in the data folder: the timing rule chosen.</summary>
    static Action<string> Timing(TimingRule rule) => folder =>
    {
        // Same order as for a calibration: folder, save, then wait, or the game could start with
        // the default rule.
        KeyValueStore.UseFolder(folder);
        new GameOptions { timing = rule }.Save();
        KeyValueStore.WaitForWrites();
    };

    [Theory]
    [InlineData(TimingRule.Precise, 80, "Great")]
    [InlineData(TimingRule.Precise, -80, "Great")]
    [InlineData(TimingRule.Precise, 40, "Perfect")]
    [InlineData(TimingRule.Precise, 120, "Good")]
    [InlineData(TimingRule.Precise, -170, "OK")]
    [InlineData(TimingRule.Precise, 200, "miss")]
    [InlineData(TimingRule.Classic, 80, "miss")]
    [InlineData(TimingRule.Classic, -170, "Great")]
    public void The_shipped_song_pressed_at_a_fixed_offset_is_graded_by_the_chosen_rule(TimingRule rule, int lateMs, string grade)
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME, beforeStart: Timing(rule));
        // A negative offset presses early: -170 becomes -0.17 s. The cases give the same offset to
        // both rules, and 80 ms late is Great under Precise but a miss under Classic.
        var player = new GamePlayer(host) { Lateness = lateMs / 1000.0, PressBlind = true };
        player.PlayToTheEnd();
        GameModel m = Model;
        int parts = Parts(m);
        output.WriteLine(rule + ", " + lateMs + " ms late: hits " + m.HitGoodCount + " of " + parts + ", misses " + m.MissHitCount + ", perfect "
            + m.HitQualityPerfectCount + ", great " + m.HitQualityGreatCount + ", good " + m.HitQualityGoodCount + ", ok " + m.HitQualityOkCount
            + ", early " + m.HitEarlyCount + ", late " + m.HitLateCount);
        if (grade == "miss")
        {
            // No note is hit that late; a press so late now and then catches the lane's next note early.
            Assert.Equal(0, m.HitLateCount);
            // Integer division: 172 parts allow at most 16 such stray hits.
            Assert.True(m.HitGoodCount < parts / 10);
            return;
        }
        Assert.Equal(0, m.MissHitCount);
        int[] counts = [m.HitQualityPerfectCount, m.HitQualityGreatCount, m.HitQualityGoodCount, m.HitQualityOkCount];
        // The names stand in the same order as the counts, so "Good" finds index 2 and reads the
        // good count. That count must equal all parts, which leaves none for the other grades. A
        // name outside the list gives -1 and throws.
        Assert.Equal(parts, counts[Array.IndexOf(["Perfect", "Great", "Good", "OK"], grade)]);
        // Early and late hits are counted apart.
        Assert.Equal(lateMs < 0 ? parts : 0, m.HitEarlyCount);
        Assert.Equal(lateMs > 0 ? parts : 0, m.HitLateCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void R_starts_the_song_again_at_once_from_a_short_count_in_while_playing_or_paused(bool paused)
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        var player = new GamePlayer(host);
        player.PlayUntil(Model.Notes[3].EndTime + 0.1);
        // Something must have been hit, or the zeros checked after the restart would hold without
        // one.
        Assert.True(Model.HitGoodCount > 0);
        if (paused) host.TapKey(KeyCode.Escape);

        host.TapKey(KeyCode.R);
        string CountIn() => Velmora.Platform.Object.FindObjectOfType<GameView>()!.startCounterController!.label!.text;
        Assert.Equal("2", CountIn());
        Assert.Equal(GameModel.GameStates.Run, Model.GameState);
        Assert.Equal(0, Model.Score);
        Assert.Equal(0, Model.HitGoodCount);
        // The notes already on the guitar go with the old run; any left over would be played into
        // the new one.
        Assert.Empty(GamePlayer.Guitar.noteControllerList);

        float waited = 0;
        while (!GamePlayer.Controller.IsGameRun)
        {
            host.Step();
            waited += 1f / 60f;
            // Ends the test with a failure if the count-in never finishes, instead of stepping for
            // ever.
            Assert.True(waited < 5f);
        }
        // "2", "1" and go: well inside the first count-in's three steps and its pause.
        Assert.InRange(waited, 2 * GameController.QUICK_COUNT_STEP - 0.05f, 2 * GameController.QUICK_COUNT_STEP + 0.1f);
        Assert.Equal(0.0, GamePlayer.Controller.SongClock);
        // The song then plays again from its start.
        for (int i = 0; i < 180 && GamePlayer.Controller.SongClock < 1.0; i++) host.Step();
        // The loop gives the clock up to 180 frames, three seconds, to pass 1.0. The upper bound
        // catches a clock that jumps on instead of running from zero.
        Assert.InRange(GamePlayer.Controller.SongClock, 1.0, 1.1);
        Assert.True(Model.Progress < 0.1f);
    }

    [Theory]
    [InlineData(new[] { KeyCode.PadLeft, KeyCode.PadUp, KeyCode.PadDown, KeyCode.PadRight })]
    [InlineData(new[] { KeyCode.PadWest, KeyCode.PadNorth, KeyCode.PadSouth, KeyCode.PadEast })]
    public void A_game_controller_plays_the_lanes_and_its_start_button_pauses(KeyCode[] buttons)
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        // Each case supplies four buttons in place of the keyboard's lane keys, once the d-pad and
        // once the face buttons, and both must play half the chart without a miss.
        var player = new GamePlayer(host) { Keys = buttons, Lateness = 0.02 };
        player.PlayUntil(Model.Notes[Model.Notes.Count / 2].EndTime);
        Assert.Equal(0, Model.MissHitCount);
        Assert.True(Model.HitGoodCount > 10);

        host.TapKey(KeyCode.PadStart);
        Assert.Equal(GameModel.GameStates.Pause, Model.GameState);
        host.TapKey(KeyCode.PadStart);
        Assert.Equal(GameModel.GameStates.Run, Model.GameState);
    }

    [Fact]
    public void A_long_note_let_go_during_the_pause_is_not_held_after_it()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        var player = new GamePlayer(host);
        player.PlayUntil(0.1);
        NoteLong note = Model.Notes.OfType<NoteLong>().MaxBy(n => n.NoteLength)!;
        output.WriteLine("held " + note.NoteLength + " s from " + note.EndTime);
        // The pause comes about 0.2 s into the hold, so a note longer than 0.8 s still has more
        // than 0.6 s to run. With a short note the ticks would end by themselves and the test
        // would pass for the wrong reason.
        Assert.True(note.NoteLength > 0.8f);
        player.PlayUntil(note.EndTime + 0.2);
        GuitarJudge judge = GamePlayer.Guitar.Judge;
        Assert.True(judge.IsButtonDown(note.StringId));

        host.TapKey(KeyCode.Escape);
        Assert.Equal(GameModel.GameStates.Pause, Model.GameState);
        // Let go while the game is paused, so the release has to be noticed without the song
        // running.
        player.LetGo(note.StringId);
        host.StepSeconds(1f);
        host.TapKey(KeyCode.Escape);
        // Leaving the pause does not start the song at once, so frames are stepped until it runs,
        // for ten seconds at most. The score is taken only then, as the value that must not grow.
        for (int i = 0; i < 600 && !GamePlayer.Controller.IsGameRun; i++) host.Step();
        int score = Model.Score;

        // Play goes on with nothing pressed: the let-go note scores no more ticks.
        host.StepSeconds(1f);
        Assert.False(judge.IsButtonDown(note.StringId));
        Assert.Equal(score, Model.Score);
    }

    [Fact]
    public void An_autoplayed_game_with_the_power_ups_used_never_presses_a_note_clear_way_took()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME, autoplay: true);
        // The presses come from the game's autoplay; the GamePlayer only sets off power-ups and
        // notes the hits before and after each.
        var player = new GamePlayer(host) { PlayNotes = false, UsePowerUps = true };
        player.PlayToTheEnd();
        var clears = player.Used.Where(u => u.Type == GameModel.PowerUpType.ClearWay).ToList();
        Assert.NotEmpty(clears);
        Assert.All(clears, c => Assert.True(c.HitsAfter > c.HitsBefore));
        Assert.Equal(0, Model.MissHitCount);
        // Equality works both ways: a note cleared and then pressed as well would push the hits
        // above the number of parts, and one lost would leave them below.
        Assert.Equal(Parts(Model), Model.HitGoodCount);
    }

    static GameView View => Velmora.Platform.Object.FindObjectOfType<GameView>()!;

    /// <summary>After the win: steps through the result views to the win view, noting whether the new-record pop-up ever showed.</summary>
    static bool StepToWinView(TestHost host)
    {
        bool newRecord = false;
        // At most 1200 frames, 20 seconds. The pop-up is sampled before every step and remembered,
        // because it may have closed again by the time the win view is up.
        for (int i = 0; i < 1200 && View.winView?.gameObject.activeSelf != true; i++)
        {
            newRecord |= View.newRecordView!.gameObject.activeSelf;
            host.Step();
        }
        Assert.True(View.winView!.gameObject.activeSelf, "no win view");
        // One more second runs before the callers read the win view's texts and buttons.
        host.StepSeconds(1f);
        return newRecord;
    }

    static string WinTitle => View.winView!.transform.Find("Panel/Title")!.GetComponent<TextRenderer>()!.text;
    /// <summary>
    /// False both for a button that is hidden, itself or through a parent, and for one that is not
    /// there at all.
    /// </summary>
    static bool Shown(string button) => View.winView!.transform.Find("Panel/Buttons/" + button)?.gameObject.activeInHierarchy == true;

    [Fact]
    public void An_autoplayed_game_shows_no_new_record_and_no_new_best()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME, autoplay: true);
        new GamePlayer(host) { PlayNotes = false }.PlayToTheEnd();
        // A perfect game would beat an empty best score, so the missing record below can only come
        // from the game being autoplayed.
        Assert.Equal(Parts(Model), Model.HitQualityPerfectCount);
        Assert.False(StepToWinView(host), "the new-record pop-up showed");
        Assert.False(View.winView!.score1Fx!.activeSelf, "NEW BEST showed");
        Assert.Equal(0, Model.LevelModel.BestScore);
    }

    [Fact]
    public void A_game_played_by_hand_to_its_first_best_shows_the_new_record_and_new_best()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        new GamePlayer(host).PlayToTheEnd();
        Assert.True(StepToWinView(host), "no new-record pop-up");
        Assert.True(View.winView!.score1Fx!.activeSelf, "no NEW BEST");
    }

    [Fact]
    public void The_hit_rate_is_shown_and_logged_alike()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        // Every fourth entry left alone: 130 hits of 172, 75.58 %, which rounds one way and truncates the other.
        new GamePlayer(host) { Skip = i => i % 4 == 0 }.PlayToTheEnd();
        double percent = Model.HitRate * 100.0;
        // Guards the test's own data: with a fraction above one half, rounding gives 76 and
        // truncating 75, so a view and a log that differ in method cannot agree by luck.
        Assert.True(percent - Math.Floor(percent) > 0.5, "the fixture no longer tells the two roundings apart: " + percent);
        StepToWinView(host);

        string shown = View.winView!.hitRateLabel!.text;
        Assert.Equal(((int)percent).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%", shown);
        // Searches for the very text the view shows, percent sign included, so the two must match
        // to the character.
        Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("Game won: ", StringComparison.Ordinal) && e.Message.Contains("hit rate " + shown + ","));
    }

    [Fact]
    public void A_game_with_misses_puts_nothing_on_the_terminal()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        // Long notes let pass, chords missed, a stray press: what the game only notes for its developers goes to the log file.
        new GamePlayer(host) { Skip = i => i % 3 == 0, UsePowerUps = true }.PlayToTheEnd();
        // Skipping entries must really have produced misses, or the paths that write these notes
        // would not have been taken.
        Assert.True(Model.MissHitCount > 0);
        StepToWinView(host);
        foreach (string note in new[] { "isNoteBroken hide path", "Last note is chord", "StartNewGame UpdateBonusNote (noteIndex): 0" })
            Assert.Contains(host.Log.Entries, e => e.Message == note && e.Level == LogLevel.Info);
        // The run's terminal shows warnings and errors (RunLogging): the game gives none. (The catalogue's note
        // of levels whose songs are still to come is the start's, about the shipped data.)
        Assert.Empty(host.Log.Entries.Where(e => e.Level != LogLevel.Info && !e.Message.StartsWith("Levels skipped", StringComparison.Ordinal)).Select(e => e.Message));
    }

    [Fact]
    public void The_pause_view_is_worked_at_the_keyboard()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        // The model is null until the scene has set it up, hence the null-conditional access in
        // the condition.
        StepUntil(host, () => Model?.GameState == GameModel.GameStates.Run);
        host.StepSeconds(1f);
        host.TapKey(KeyCode.Escape);
        Assert.Equal(GameModel.GameStates.Pause, Model.GameState);

        // Tab goes round every control of the pause view and its power-up switches, and nothing behind them.
        var seen = new HashSet<string>();
        // Twelve presses are more than the eight names looked for below, so the focus has room to
        // pass over other controls and come round again.
        for (int i = 0; i < 12; i++)
        {
            host.TapKey(KeyCode.Tab);
            GameObject focused = Velmora.VelmoraGUI.FocusRing.Instance!.Focused!.gameObject;
            Assert.True(focused.transform.IsChildOf(View.transform.Find("Canvas/CanvasTop")!), focused.name + " is not on the pause view");
            seen.Add(focused.name);
        }
        output.WriteLine(string.Join(", ", seen));
        // Finding ContinueButton here also matters for the loop that follows: it presses Tab until
        // that button has the focus and has no limit of its own.
        foreach (string button in new[] { "ContinueButton", "RestartButton", "BackToMenuButton", "CalibrateButton", "TimingButton", "SlowerButton", "FasterButton", "SlowTimeBtn" })
            Assert.Contains(button, seen);

        while (Velmora.VelmoraGUI.FocusRing.Instance!.Focused!.gameObject.name != "ContinueButton") host.TapKey(KeyCode.Tab);
        host.TapKey(KeyCode.Return);
        StepUntil(host, () => Model.GameState == GameModel.GameStates.Run, 10f);
        // The ring is left on the pause button: Space is still the power-up's key, not a press of it.
        Assert.NotNull(Velmora.VelmoraGUI.FocusRing.Instance!.Focused);
        host.TapKey(KeyCode.Space);
        host.StepSeconds(0.5f);
        Assert.Equal(GameModel.GameStates.Run, Model.GameState);

        // The win view's buttons too: Menu by Tab and Enter.
        new GamePlayer(host) { PlayNotes = false }.PlayToTheEnd();
        StepToWinView(host);
        while (Velmora.VelmoraGUI.FocusRing.Instance!.Focused?.gameObject.name != "BackToMenuButton") host.TapKey(KeyCode.Tab);
        host.TapKey(KeyCode.Return);
        // Only leaving the song's scene is checked, not which scene comes next.
        StepUntil(host, () => SceneManager.GetActiveScene().name != DemoGuitarScene.NAME, 10f);
    }

    [Fact]
    public void A_game_controller_works_the_pause_view_and_plays_lanes_again_after_it()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        StepUntil(host, () => Model?.GameState == GameModel.GameStates.Run);
        host.StepSeconds(1f);
        // While the song runs the d-pad plays lanes: it does not bring out the ring.
        host.TapKey(KeyCode.PadDown);
        // The same key is pressed again after the pause, where it must bring the focus out; the
        // two checks together show that its meaning depends on the game's state.
        Assert.Null(Velmora.VelmoraGUI.FocusRing.Instance!.Focused);

        host.TapKey(KeyCode.PadStart);
        Assert.Equal(GameModel.GameStates.Pause, Model.GameState);
        host.TapKey(KeyCode.PadDown);
        GameObject focused = Velmora.VelmoraGUI.FocusRing.Instance!.Focused!.gameObject;
        Assert.True(focused.transform.IsChildOf(View.transform.Find("Canvas/CanvasTop")!), focused.name + " is not on the pause view");
        // Limited to twelve presses, so a button that cannot be reached fails the name check below
        // instead of looping for ever.
        for (int i = 0; i < 12 && Velmora.VelmoraGUI.FocusRing.Instance!.Focused!.gameObject.name != "ContinueButton"; i++)
            host.TapKey(KeyCode.PadDown);
        Assert.Equal("ContinueButton", Velmora.VelmoraGUI.FocusRing.Instance!.Focused!.gameObject.name);
        // PadSouth is a lane button while the song runs; here it has to press the focused button
        // and resume the game.
        host.TapKey(KeyCode.PadSouth);
        StepUntil(host, () => Model.GameState == GameModel.GameStates.Run, 10f);
        Assert.True(Velmora.Guitar.InstrumentKeys.Claims(KeyCode.PadDown), "the d-pad plays lanes again once the song runs");
    }

    /// <summary>
    /// The name carries the date and time that the chart's title must show, there with colons in
    /// the time.
    /// </summary>
    const string TAKE = "take-2027-01-02_10-00-00";

    /// <summary>What an earlier run's recording left: a take of six notes on the four strings, with no sound file.</summary>
    static void RecordedTake(string folder)
    {
        string takes = Path.Combine(folder, Velmora.Recording.TakeFolder.FOLDER);
        Directory.CreateDirectory(takes);
        // Pitches 48 to 51 make up the four strings, with 48 and 50 used twice. The notes last 0.1
        // s and start half a second apart, so none overlap.
        byte[] midi = MidiBytes.Notes((48, 2.0, 2.1), (49, 2.5, 2.6), (50, 3.0, 3.1), (51, 3.5, 3.6), (48, 4.0, 4.1), (50, 4.5, 4.6)).Build();
        File.WriteAllBytes(Path.Combine(takes, TAKE + Velmora.Recording.TakeFolder.MIDI), midi);
    }

    static void StepUntil(TestHost host, Func<bool> condition, float limit = 30f)
    {
        // The condition is tested before each step, so one that already holds costs no frame. Each
        // step counts as 1/60 s against the limit: the default of 30 s allows about 1800 frames.
        for (float t = 0; !condition(); t += 1f / 60f)
        {
            Assert.True(t < limit, "the condition did not come true within " + limit + " s");
            host.Step();
        }
    }

    [Fact]
    public void A_take_played_as_a_chart_is_titled_by_the_take_and_its_win_offers_the_song_list_again()
    {
        using TestHost host = TestHost.StartProgram(Velmora.GuitarGame.Library.SongListScene.NAME, beforeStart: RecordedTake);
        host.StepSeconds(0.5f);
        // The takes are listed after the game's songs: the last row is the one take.
        host.TapKey(KeyCode.End);
        host.TapKey(KeyCode.Return);
        // The scene's name alone is not enough: the controller may not exist yet or have no model,
        // and the title and notes are read right after.
        StepUntil(host, () => SceneManager.GetActiveScene().name == DemoGuitarScene.NAME && Velmora.Platform.Object.FindObjectOfType<GameController>()?.Model is not null);
        host.Step();

        string title = View.levelText!.text;
        output.WriteLine(title);
        Assert.StartsWith("2027-01-02 10:00:00", title);
        var save = Velmora.GuitarGame.GameManager.Instance.GameProgress;
        // The title of the first level's song, which would appear if the scene fell back on its
        // own song instead of the take.
        string demoSong = save.GetSong(save.gameData!.difficultyCollection[0].Stages[0].Levels[0].SongId)!.Title!;
        Assert.DoesNotContain(demoSong, title);

        new GamePlayer(host).PlayToTheEnd();
        // One hit for each of the six notes that RecordedTake wrote.
        Assert.Equal(6, Model.HitGoodCount);
        StepToWinView(host);
        Assert.False(Shown("NextLvlButton"), "a take offers a next level");
        Assert.True(Shown("SongsButton"), "no way back to the takes");

        // A click where the button is drawn, through the game's canvas.
        Vector3 at = View.winView!.transform.Find("Panel/Buttons/SongsButton")!.position;
        Canvas canvas = Velmora.Platform.Object.FindObjectOfType<GameViewLayout>()!.GetComponent<Canvas>()!;
        // The button's position is turned into screen coordinates first. Touch down and up at the
        // same point make a click, so something lying over the button would make this fail.
        host.TouchScreen(0, canvas.CanvasToScreen(new Vector2(at.x, at.y)), TouchPhase.Began);
        host.TouchScreen(0, canvas.CanvasToScreen(new Vector2(at.x, at.y)), TouchPhase.Ended);
        StepUntil(host, () => SceneManager.GetActiveScene().name == Velmora.GuitarGame.Library.SongListScene.NAME);
    }

    [Fact]
    public void A_run_that_hit_nothing_is_not_called_complete_and_offers_no_locked_next_level()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        new GamePlayer(host) { PlayNotes = false }.PlayToTheEnd();
        Assert.Equal(0, Model.HitGoodCount);
        StepToWinView(host);
        output.WriteLine(WinTitle);
        Assert.NotEqual("SONG COMPLETE!", WinTitle);
        Assert.False(Shown("NextLvlButton"), "a locked next level is offered");
        // A button that must show proves that the lookup works; without it, the hidden next-level
        // button could just be a wrong path.
        Assert.True(Shown("RestartButton"));
    }

    [Fact]
    public void A_run_that_earns_a_badge_is_complete_and_offers_the_level_it_unlocked()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        // The GamePlayer plays with its default settings here, the opposite of the run that hit
        // nothing, and title and next-level button turn round with it.
        new GamePlayer(host).PlayToTheEnd();
        StepToWinView(host);
        Assert.Equal("SONG COMPLETE!", WinTitle);
        Assert.True(Shown("NextLvlButton"));
        // The way back to the song list is offered after a take, not after one of the game's own
        // levels.
        Assert.False(Shown("SongsButton"));
    }
}
