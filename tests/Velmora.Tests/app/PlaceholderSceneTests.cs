using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.App;

/// <summary>
/// Scenes, camera and game manager are reached through statics, so these tests must not run beside
/// others that use the engine. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class PlaceholderSceneTests
{
    /// <summary>The stand-in stages, also once the real scenes are registered under these names.</summary>
    static void UseStandIns()
    {
        SceneManager.Register("SoloModeScene", () => PlaceholderScene.Build("SoloModeScene", PlaceholderGUIManager.BackKind.PreviousScene, true));
        SceneManager.Register("RiffPlayerScene", () => PlaceholderScene.Build("RiffPlayerScene", PlaceholderGUIManager.BackKind.PreviousScene, true));
        SceneManager.Register("ChordModeScene", () => PlaceholderScene.Build("ChordModeScene", PlaceholderGUIManager.BackKind.PreviousScene, true));
        // A side screen goes back to the last playing mode, whatever scene was shown before it.
        SceneManager.Register("MoreAppsScene", () => PlaceholderScene.Build("MoreAppsScene", PlaceholderGUIManager.BackKind.LastOpenMode, false));
        SceneManager.Register("CreditsScene", () => PlaceholderScene.Build("CreditsScene", PlaceholderGUIManager.BackKind.LastOpenMode, false));
        SceneManager.Register("DemoGuitar", () => PlaceholderScene.Build("DemoGuitar", PlaceholderGUIManager.BackKind.LeaveRhythmGame, false));
    }

    static void Tap(TestHost host, string objectName)
    {
        // The touch point is projected from the object's world position, so it follows the layout.
        // A name that is not found ends the test with a null reference.
        Vector3 screen = Camera.main!.WorldToScreenPoint(GameObject.Find(objectName)!.transform.position);
        var at = new Vector2(screen.x, screen.y);
        // Press and release need a step between them to be seen as two phases; the further steps
        // let a scene change finish.
        host.Platform.QueueTouch(0, at, TouchPhase.Began);
        host.Step();
        host.Platform.QueueTouch(0, at, TouchPhase.Ended);
        host.Step(3);
    }

    static void Back(TestHost host)
    {
        host.Platform.QueueKey(KeyCode.Escape, true);
        host.Step();
        host.Platform.QueueKey(KeyCode.Escape, false);
        host.Step(3);
    }

    [Fact]
    public void A_tapped_button_opens_the_credits_and_the_back_key_returns_to_the_mode()
    {
        using var host = new TestHost();
        UseStandIns();
        AppStart.Boot(host);

        Tap(host, "CreditsButton");
        Assert.Equal("CreditsScene", AppStart.ActiveScene);

        Back(host);
        Assert.Equal("RiffPlayerScene", AppStart.ActiveScene);
    }

    [Fact]
    public void A_finger_that_slides_on_a_button_opens_nothing()
    {
        using var host = new TestHost();
        UseStandIns();
        AppStart.Boot(host);
        var button = GameObject.Find("CreditsButton")!.GetComponent<Velmora.VelmoraGUI.UIButtonClick>()!;
        Vector3 screen = Camera.main!.WorldToScreenPoint(button.transform.position);
        var at = new Vector2(screen.x, screen.y);

        host.Platform.QueueTouch(0, at, TouchPhase.Began);
        host.Step();
        Assert.Equal(Velmora.VelmoraGUI.UIBaseButton.BUTTON_STATE.ENABLE, button.state);
        // Moving 20 pixels is enough to drop the pressed state while the finger is still down, so
        // the release that follows finds nothing to click.
        host.Platform.QueueTouch(0, at + new Vector2(20f, 0f), TouchPhase.Moved);
        host.Step();
        Assert.Equal(Velmora.VelmoraGUI.UIBaseButton.BUTTON_STATE.NORMAL, button.state);
        host.Platform.QueueTouch(0, at + new Vector2(20f, 0f), TouchPhase.Ended);
        host.Step(3);

        Assert.Equal("RiffPlayerScene", AppStart.ActiveScene);
    }

    [Fact]
    public void The_back_key_in_a_mode_goes_back_to_the_mode_shown_before()
    {
        using var host = new TestHost();
        UseStandIns();
        AppStart.Boot(host);
        Tap(host, "SoloButton");
        Assert.Equal("SoloModeScene", AppStart.ActiveScene);

        Back(host);
        Assert.Equal("RiffPlayerScene", AppStart.ActiveScene);
    }

    [Fact]
    public void Back_from_the_chord_scene_returns_to_the_riff_player_it_was_opened_from()
    {
        using var host = new TestHost();
        UseStandIns();
        AppStart.Boot(host);
        // The detour leaves solo mode as the previous scene. If the chord scene were recorded as
        // the riff player, the history would not move on and the back key would land in solo mode.
        Tap(host, "SoloButton");
        Back(host);
        Tap(host, "ChordButton");
        Assert.Equal("ChordModeScene", AppStart.ActiveScene);

        Back(host);
        Assert.Equal("RiffPlayerScene", AppStart.ActiveScene);

        Tap(host, "ChordButton");
        // The manager already counts the riff player as current here, so this passes only through
        // the direct scene switch in Open.
        Tap(host, "RiffButton");
        Assert.Equal("RiffPlayerScene", AppStart.ActiveScene);
    }

    [Fact]
    public void The_rhythm_game_stand_in_leaves_through_its_splash_to_the_mode_that_opened_it()
    {
        using var host = new TestHost();
        UseStandIns();
        AppStart.Boot(host);
        Tap(host, "SoloButton");
        // Solo mode has no menu bar yet: open the game as its survey button will.
        GameManager.Existing!.LoadDemoScene();
        host.Step(3);
        // Long enough for the splash to run out by itself; the way back below waits for it again.
        host.StepSeconds(1.1f);
        // The way in ends at the song list; Enter plays the chosen song.
        Assert.Equal(Velmora.GuitarGame.Library.SongListScene.NAME, AppStart.ActiveScene);
        host.TapKey(KeyCode.Return);
        host.Step(2);
        Assert.Equal(GameManager.DEMO_SCENE, AppStart.ActiveScene);

        Back(host);
        Assert.Equal(GameManager.DEMO_SPLASH_SCENE, AppStart.ActiveScene);
        host.StepSeconds(1.1f);
        Assert.Equal("SoloModeScene", AppStart.ActiveScene);
    }

    [Fact]
    public void A_touch_on_the_loading_screen_reaches_nothing_below_it()
    {
        using var host = new TestHost();
        UseStandIns();
        AppStart.Boot(host);
        GameManager.Existing!.LoadingScreen!.Show();
        // The same tap opens the credits in the first test, so staying here shows that the loading
        // screen took the touch.
        Tap(host, "CreditsButton");
        Assert.Equal("RiffPlayerScene", AppStart.ActiveScene);
    }
}
