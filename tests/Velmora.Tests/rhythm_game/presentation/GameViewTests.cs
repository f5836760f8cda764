/*
 * Checks how the game view, its pause view, count-in and alert answer to the back key, to taps and
 * to direct calls. A PresentationHost supplies the view, model and controller for each test;
 * RunGame brings it into play, and stepping the inner host lets animations and the song move on.
 * Taps go through the canvas as screen touches, so they also test which view lies on top, while
 * the alert is a single shared instance reached through UIAlert.Instance.
 */
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.UI;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Presentation;

/// <summary>
/// The tests change process-wide state such as Time.timeScale and the shared alert, so they must
/// not run in parallel with other engine tests.
/// </summary>
[Collection("Engine")]
public sealed class GameViewTests
{
    [Fact]
    public void The_back_key_pauses_play_resumes_a_pause_and_closes_an_alert()
    {
        using var host = new PresentationHost();
        host.RunGame();
        host.Host.TapKey(KeyCode.Escape);
        Assert.Equal(GameModel.GameStates.Pause, host.Model.GameState);
        Assert.True(host.View.pauseView!.gameObject.activeSelf);
        host.Host.TapKey(KeyCode.Escape);
        Assert.Equal(GameModel.GameStates.Run, host.Model.GameState);
        Assert.False(host.View.pauseView.gameObject.activeSelf);

        UIAlert alert = UIAlert.Instance;
        alert.SetMessage("Leave the song?");
        alert.Show();
        host.Host.Step(3);
        // The back key is handled according to the game state, so the state is set by hand to the
        // one in which the key closes the alert.
        host.Model.GameState = GameModel.GameStates.AlertView;
        host.Host.TapKey(KeyCode.Escape);
        Assert.False(alert.IsShown);
        // A won game's back key leaves the win as it is.
        host.Model.GameState = GameModel.GameStates.GameWin;
        host.Host.TapKey(KeyCode.Escape);
        Assert.Equal(GameModel.GameStates.GameWin, host.Model.GameState);
        Assert.False(alert.IsShown);
    }

    [Fact]
    public void The_views_start_hidden_and_the_level_text_names_the_stage_and_the_city()
    {
        using var host = new PresentationHost();
        GameView view = host.View;
        Assert.True(view.IsInit);
        Assert.False(view.newRecordView!.gameObject.activeSelf);
        Assert.False(view.perfectView!.gameObject.activeSelf);
        Assert.False(view.LevelTitle!.gameObject.activeSelf);
        Assert.False(view.winView!.gameObject.activeSelf);
        Assert.False(view.pauseView!.gameObject.activeSelf);
        Assert.Equal("Harbour Nights - Normal\nVelmora", view.levelText!.text);

        // Called directly on the view, without the controller, so this covers the view's own
        // switching and not a change of game state.
        view.ShowPauseView();
        Assert.True(view.pauseView.gameObject.activeSelf);
        Assert.True(view.powerUpsPicker!.gameObject.activeSelf);
        view.ShowGameRunView();
        Assert.False(view.pauseView.gameObject.activeSelf);
    }

    [Fact]
    public void The_buttons_reach_the_session_and_the_pause_view_blocks_the_hud_under_it()
    {
        using var host = new PresentationHost();
        Canvas canvas = host.Parts.layout.GetComponent<Canvas>()!;
        // Touches the middle of a named button as a player would: a press and a release at the
        // same point, converted from canvas units to screen points. The path must name an existing
        // object, or the lookup yields null and the tap throws.
        void Tap(string path)
        {
            Vector3 p = GameObject.Find(path)!.transform.position;
            Vector2 screen = canvas.CanvasToScreen(new Vector2(p.x, p.y));
            host.Host.TouchScreen(0, screen, TouchPhase.Began);
            host.Host.TouchScreen(0, screen, TouchPhase.Ended);
        }
        const string PAUSE = "GameView/Canvas/HUD/PauseButton", PANEL = "GameView/Canvas/CanvasTop/PauseView/Panel/";
        host.RunGame();

        Tap(PAUSE);
        Assert.Equal(GameModel.GameStates.Pause, host.Model.GameState);
        Assert.True(host.View.pauseView!.gameObject.activeSelf);
        // A second handler on the pause button counts the taps that reach it. With the pause view
        // on top the touch must stop there, so the count stays 0.
        int hudTaps = 0;
        GameObject.Find(PAUSE)!.GetComponent<GameButton>()!.onClick.Add(() => hudTaps++);
        Tap(PAUSE);
        Assert.Equal(0, hudTaps);

        Tap(PANEL + "ContinueButton");
        Assert.Equal(GameModel.GameStates.Run, host.Model.GameState);
        Assert.False(host.View.pauseView.gameObject.activeSelf);

        host.RunGame();
        host.Host.StepSeconds(2f);
        // The song's position before the restart. After it the game is run again, and a smaller
        // clock shows that the song began anew instead of playing on.
        double clock = host.Controller.SongClock;
        host.Host.TapKey(KeyCode.Escape);
        Tap(PANEL + "RestartButton");
        // A new game: the pause view gone and the song from its start.
        Assert.False(host.View.pauseView.gameObject.activeSelf);
        host.RunGame();
        Assert.True(host.Controller.SongClock < clock);

        host.Host.TapKey(KeyCode.Escape);
        Tap(PANEL + "BackToMenuButton");
        // The change of scene is given two steps to take effect before the active scene is read.
        host.Host.Step(2);
        Assert.NotEqual(DemoGuitarScene.NAME, SceneManager.GetActiveScene()!.name);
    }

    [Fact]
    public void The_count_in_catches_touches_while_shown_and_leaves_with_its_animation()
    {
        using var host = new PresentationHost();
        StartCounterController counter = host.View.startCounterController!;
        BoxCollider2D area = counter.GetComponent<BoxCollider2D>()!;
        // The game's own count-in over first, so only this test shows and hides the counter.
        for (int i = 0; i < 300 && !host.Controller.IsGameRun; i++) host.Host.Step();

        counter.Show(true);
        counter.SetLabelTest("3");
        Assert.True(counter.gameObject.activeSelf);
        Assert.True(area.enabled);
        Assert.True(counter.GetComponent<AudioSource>()!.ignoreListenerPause);

        counter.Hide(true);
        // Touches are let through as soon as hiding starts, though the object itself stays active
        // until its animation is over.
        Assert.False(area.enabled);
        Assert.True(counter.IsAnimating);
        // With the time scale at 0 the animation can finish only if it runs on unscaled time.
        // Otherwise the counter would stay up for good in a stopped game.
        Time.timeScale = 0f;
        host.Host.StepSeconds(0.3f);
        Assert.False(counter.gameObject.activeSelf);

        // Without animation both calls act at once, so no step is needed before the check.
        counter.Show(false);
        counter.Hide(false);
        Assert.False(counter.gameObject.activeSelf);
    }

    [Fact]
    public void The_alert_shows_its_panel_in_place_after_two_frames_and_forgets_its_callbacks_when_hidden()
    {
        using var host = new PresentationHost();
        UIAlert alert = UIAlert.Instance;
        Assert.Same(alert, UIAlert.Instance);
        int confirmed = 0, closed = 0;
        alert.SetMessage("Leave the song?");
        alert.SetConfirmBtn("Yes", () => confirmed++);
        alert.SetCloseCallback(() => closed++);

        alert.Show();
        // The background starts fully transparent, so nothing flashes up before the panel has been
        // laid out.
        Assert.Equal(0f, alert.background!.color.a);
        host.Host.Step(3);
        Assert.Equal(UIAlert.BG_COLOR, alert.background.color);
        Assert.True(alert.confirmBtn!.activeSelf);
        // A confirm button takes the place of the default one; the two are not shown together.
        Assert.False(alert.defaultBtn!.activeSelf);

        alert.ConfirmBtnClick();
        // Confirming also closes the alert, so both callbacks fire, once each.
        Assert.Equal((1, 1), (confirmed, closed));
        Assert.False(alert.IsShown);
        Assert.Equal("", alert.messageText!.text);
        Assert.False(alert.confirmBtn.activeSelf);
    }
}
