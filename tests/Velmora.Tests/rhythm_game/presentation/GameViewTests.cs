using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.UI;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Presentation;

[Collection("Engine")]
public sealed class GameViewTests
{
    [Fact]
    public void The_back_key_pauses_play_resumes_a_pause_and_closes_an_alert()
    {
        using var host = new ViewUnitHost();
        host.Model.GameState = GameModel.GameStates.Run;
        host.Host.TapKey(KeyCode.Escape);
        Assert.Equal(["PauseGame"], host.Session.Calls);
        host.Host.TapKey(KeyCode.Escape);
        Assert.Equal(["PauseGame", "ResumeGame"], host.Session.Calls);
        host.Model.GameState = GameModel.GameStates.AlertView;
        host.Host.TapKey(KeyCode.Escape);
        host.Model.GameState = GameModel.GameStates.GameWin;
        host.Host.TapKey(KeyCode.Escape);
        Assert.Equal(["PauseGame", "ResumeGame", "CloseAlert"], host.Session.Calls);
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

        view.ShowPauseView();
        Assert.True(view.pauseView.gameObject.activeSelf);
        Assert.True(view.powerUpsPicker!.gameObject.activeSelf);
        view.ShowGameRunView();
        Assert.False(view.pauseView.gameObject.activeSelf);
    }

    [Fact]
    public void The_buttons_reach_the_session_and_the_pause_view_blocks_the_hud_under_it()
    {
        using var host = new ViewUnitHost();
        Canvas canvas = host.Parts.layout.GetComponent<Canvas>()!;
        void Tap(string path)
        {
            Vector3 p = GameObject.Find(path)!.transform.position;
            Vector2 screen = canvas.CanvasToScreen(new Vector2(p.x, p.y));
            host.Host.TouchScreen(0, screen, TouchPhase.Began);
            host.Host.TouchScreen(0, screen, TouchPhase.Ended);
        }

        Tap("GameView/Canvas/HUD/PauseButton");
        host.View.ShowPauseView();
        Tap("GameView/Canvas/HUD/PauseButton");
        Tap("GameView/Canvas/CanvasTop/PauseView/Panel/ContinueButton");
        Tap("GameView/Canvas/CanvasTop/PauseView/Panel/RestartButton");
        Tap("GameView/Canvas/CanvasTop/PauseView/Panel/BackToMenuButton");

        Assert.Equal(["PauseGame", "ResumeGame", "StartNewGame", "BackToMenu"], host.Session.Calls);
    }

    [Fact]
    public void The_count_in_catches_touches_while_shown_and_leaves_with_its_animation()
    {
        using var host = new PresentationHost();
        StartCounterController counter = host.View.startCounterController!;
        BoxCollider2D area = counter.GetComponent<BoxCollider2D>()!;

        counter.Show(true);
        counter.SetLabelTest("3");
        Assert.True(counter.gameObject.activeSelf);
        Assert.True(area.enabled);
        Assert.True(counter.GetComponent<AudioSource>()!.ignoreListenerPause);

        counter.Hide(true);
        Assert.False(area.enabled);
        Assert.True(counter.IsAnimating);
        Time.timeScale = 0f;
        host.Host.StepSeconds(0.3f);
        Assert.False(counter.gameObject.activeSelf);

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
        Assert.Equal(0f, alert.background!.color.a);
        host.Host.Step(3);
        Assert.Equal(UIAlert.BG_COLOR, alert.background.color);
        Assert.True(alert.confirmBtn!.activeSelf);
        Assert.False(alert.defaultBtn!.activeSelf);

        alert.ConfirmBtnClick();
        Assert.Equal((1, 1), (confirmed, closed));
        Assert.False(alert.IsShown);
        Assert.Equal("", alert.messageText!.text);
        Assert.False(alert.confirmBtn.activeSelf);
    }
}
