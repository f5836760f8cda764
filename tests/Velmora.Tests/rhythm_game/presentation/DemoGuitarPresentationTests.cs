/*
 * Plays the demo guitar scene through its real controllers and checks what the views, the model
 * and the stored save hold along the way. Each test makes its own RhythmGameHost, loads the scene
 * and moves time on by stepping that host, so a check depends on the seconds stepped before it.
 * Controllers are looked up in the loaded scene; input goes in as song inputs, keys, drags,
 * touches or direct calls. GameManager, AudioUtils and KeyValueStore are reached as statics, and
 * the Engine collection keeps xUnit from running its test classes side by side.
 */
using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.SaveData;
using Velmora.GuitarGame.UI;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Tests.RhythmGame.Presentation;

/// <summary>The views in the real game scene, driven by the game controller from the count-in to the win.</summary>
[Collection("Engine")]
public sealed class DemoGuitarPresentationTests
{
    /// <summary>
    /// Searches the loaded scene, so LoadScene must come first; the null-forgiving mark only
    /// silences the compiler, and a missing controller surfaces at the caller's first use.
    /// </summary>
    static GameController Controller() => Velmora.Platform.Object.FindObjectOfType<GameController>()!;

    [Fact]
    public void The_session_shows_the_picker_and_title_in_the_count_in_and_the_picker_again_in_the_pause_view()
    {
        using var game = new RhythmGameHost();
        game.Host.LoadScene(DemoGuitarScene.NAME);
        var view = Assert.IsType<GameView>(Controller().GameView);
        StartCounterController counter = view.startCounterController!;

        // Early enough that the counter still stands at its first number.
        game.Host.StepSeconds(0.3f);
        Assert.True(counter.gameObject.activeSelf);
        Assert.Equal("3", counter.label!.text);
        Assert.True(view.powerUpsPicker!.gameObject.activeSelf);
        Assert.True(view.LevelTitle!.gameObject.activeSelf);
        Assert.Equal("Harbour Nights - Normal\nVelmora", view.levelText!.text);

        // 3.8 s in all since the load, past the end of the count-in, which takes the picker and
        // the title away with it.
        game.Host.StepSeconds(3.5f);
        Assert.False(counter.gameObject.activeSelf);
        Assert.False(view.powerUpsPicker.gameObject.activeSelf);
        Assert.False(view.LevelTitle.gameObject.activeSelf);

        Controller().PauseGame();
        Assert.True(view.pauseView!.gameObject.activeSelf);
        Assert.True(view.powerUpsPicker.gameObject.activeSelf);
        Controller().ResumeGame();
        Assert.False(view.pauseView.gameObject.activeSelf);
        // Resuming does not drop straight back into play: the counter is up again as soon as the
        // pause view is gone.
        Assert.True(counter.gameObject.activeSelf);
    }

    [Fact]
    public void Beside_the_column_the_window_shows_the_song_s_drawing_under_the_stage()
    {
        using var game = new RhythmGameHost();
        game.Host.LoadScene(DemoGuitarScene.NAME);
        game.Host.StepSeconds(0.6f);
        GameObject window = GameObject.Find("DemoGuitar/Backdrop/SongBackground")!;
        Assert.True(window.activeInHierarchy);
        // One layer: the drawing with the lights laid into it, the lights' own layer put away.
        Texture2D shown = (Texture2D)window.GetComponent<SpriteRenderer>()!.sharedMaterial!.mainTexture!;
        // Assert.Same compares references, so asking again with the same song and strength must
        // hand back the very texture the renderer uses, not an equal copy.
        Assert.Same(GameArt.SongBackgroundUnderLights("HarbourNights", 0.35f), shown);
        Assert.False(GameObject.Find("DemoGuitar/Backdrop/StageLights")?.activeInHierarchy ?? false);
        Texture2D song = GameArt.SongBackground("HarbourNights")!, lights = GameArt.StageTexture;
        // Each texture is sampled a third of the way across and up by its own size, so the three
        // points match even if the sizes differ.
        Color under = song.GetPixel(song.width / 3, song.height / 3), over = lights.GetPixel(lights.width / 3, lights.height / 3);
        Color mixed = shown.GetPixel(shown.width / 3, shown.height / 3);
        // The lights are blended by 0.35 times their own alpha. With under 0.2, over 0.8 and alpha
        // 0.5 the red is 0.2 + 0.6 * 0.35 * 0.5 = 0.305. The comparison rounds to one decimal.
        Assert.Equal(under.r + (over.r - under.r) * 0.35f * over.a, mixed.r, 1);
        // The column keeps its own upright picture in front.
        Assert.True(GameObject.Find("DemoGuitar/Backdrop/SongPicture/Picture")!.activeInHierarchy);
    }

    [Fact]
    public void A_perfect_replayed_run_of_the_demo_song_ends_in_the_win_view_and_is_recorded_once()
    {
        using var game = new RhythmGameHost();
        game.Host.LoadScene(DemoGuitarScene.NAME);
        GameController controller = Controller();
        var view = (GameView)controller.GameView!;
        GuitarController guitar = Velmora.Platform.Object.FindObjectOfType<GuitarController>()!;
        var shown = new List<string>();
        // Both counters are hooked up before the first step, so no popup or badge change during
        // the run is missed.
        UIPopup.OnViewShowStatic += p => shown.Add(p.gameObject.name);
        int recorded = 0;
        GameManager.OnTotalBadgesChange += _ => recorded++;
        // Built from the notes of the current game model, which exists only once the scene has
        // started its game.
        List<GameInput> inputs = GameAutoPlayer.PerfectInputs(GameManager.Instance.currentGameModel!.Notes);
        int next = 0;

        // Inputs are queued up to one frame ahead of the song, so a press due during the coming
        // step is already waiting: at 10.000 s one for 10.010 goes in and one for 10.020 waits a
        // frame. The cap of 8400 frames, 140 s at 60 a second, ends a run that never wins, and the
        // check after the loop then fails.
        for (int frame = 0; frame < 140 * 60 && !view.winView!.gameObject.activeSelf; frame++)
        {
            while (next < inputs.Count && inputs[next].time <= guitar.CurrentTime + 1.0 / 60) guitar.QueueSongInput(inputs[next++]);
            game.Host.Step();
        }
        WinView win = view.winView!;
        Assert.True(win.gameObject.activeSelf);
        // The list keeps the order of showing, so this fails on a swapped, missing or repeated
        // popup as well.
        Assert.Equal(["PerfectView", "NewRecordView"], shown);
        // The win view is given time to finish filling in before its labels and badges are read.
        game.Host.StepSeconds(3.5f);

        GameModel model = GameManager.Instance.currentGameModel!;
        Assert.Equal(model.Score.ToString(), win.scoreLabel!.text);
        Assert.Equal(("100%", "0"), (win.hitRateLabel!.text, win.missHitLabel!.text));
        Assert.All(win.badges, b => Assert.True(b.IsActive));
        Assert.Equal(1, recorded);
        // Read back from the key-value store rather than from memory, which proves that the result
        // was written out.
        SaveGame stored = SerializationExtensions.LoadFromKeyValueStore<SaveGame>(GameManager.SAVE_KEY)!;
        Level level = stored.GetLevel(model.LevelModel.id)!;
        Assert.Equal((model.Score, 3, true), (level.BestScore, level.Stars, level.IsPerfect));
    }

    [Fact]
    public void Space_uses_the_front_power_up_and_a_switched_off_one_is_no_longer_granted()
    {
        using var game = new RhythmGameHost();
        game.Host.LoadScene(DemoGuitarScene.NAME);
        GameController controller = Controller();
        var view = (GameView)controller.GameView!;
        PowerUpsController powerUps = Velmora.Platform.Object.FindObjectOfType<PowerUpsController>()!;
        // Still inside the count-in, while the picker is on show.
        game.Host.StepSeconds(0.6f);

        // Slow time switched off in the count-in's picker: the rotation passes over it.
        view.powerUpsPicker!.SlowTimeToggle();
        Assert.False(controller.Model!.IsSlowTimeAvailable);
        Assert.Contains("<isSlowTimeOn>false</isSlowTimeOn>", KeyValueStore.GetString(GameManager.SAVE_KEY));
        game.Host.StepSeconds(4f);
        // No type is passed, so the controller picks from its rotation; with slow time out, four
        // grants alternate between the two types left.
        for (int i = 0; i < 4; i++) controller.AddPowerUp();
        Assert.Equal([GameModel.PowerUpType.ClearWay, GameModel.PowerUpType.DoubleScore, GameModel.PowerUpType.ClearWay, GameModel.PowerUpType.DoubleScore],
            powerUps.powerUpsQueue.Select(i => i.Type).ToArray());

        game.Host.TapKey(KeyCode.Space);
        Assert.True(powerUps.isPowerUpActive);
        Assert.Equal(1, controller.Model.usedPowerupsCount);
        // The front one was a clear way, which has no running time, so a second is enough for its
        // icon to leave: four granted, one used, three left.
        game.Host.StepSeconds(1f);
        Assert.Equal(3, powerUps.powerUpsQueue.Count);

        // A quick swipe across the guitar uses the next one.
        Assert.False(powerUps.isPowerUpActive);
        // Six units sideways in four steps at a constant height, which has to be read as a swipe
        // and not as a press on a string.
        game.Host.Drag(new Vector2(-3f, 8f), new Vector2(3f, 8f), steps: 4);
        Assert.True(powerUps.isPowerUpActive);
        Assert.Equal(2, controller.Model.usedPowerupsCount);
    }

    [Fact]
    public void A_button_of_the_pause_view_clicks_through_the_global_pause()
    {
        using var game = new RhythmGameHost();
        game.Host.LoadScene(DemoGuitarScene.NAME);
        GameController controller = Controller();
        game.Host.StepSeconds(6f);
        controller.PauseGame();
        Assert.True(AudioListener.pause);

        // The button's position is in canvas units, while touches are given in screen points, so
        // it goes through CanvasToScreen first.
        Vector3 p = GameObject.Find("GameView/Canvas/CanvasTop/PauseView/Panel/RestartButton")!.transform.position;
        Canvas canvas = GameObject.Find("GameView/Canvas")!.GetComponent<Canvas>()!;
        Vector2 screen = canvas.CanvasToScreen(new Vector2(p.x, p.y));
        game.Host.TouchScreen(0, screen, TouchPhase.Began);
        game.Host.TouchScreen(0, screen, TouchPhase.Ended);

        AudioSource fx = AudioUtils.Instance.audioSourceFx!;
        Assert.Same(AudioUtils.Instance.btnClick, fx.clip);
        // AudioListener.pause silences sources that do not ignore it, so without this flag the
        // click would not be heard while the game is paused.
        Assert.True(fx.ignoreListenerPause);
        Assert.Equal(GameModel.GameStates.Run, controller.Model!.GameState);
    }
}
