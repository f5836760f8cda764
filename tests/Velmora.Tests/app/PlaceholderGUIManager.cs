using Velmora.Guitar;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.App;

/// <summary>The GUI manager of a stand-in scene: its buttons open the other scenes, the back key goes back.</summary>
public class PlaceholderGUIManager : GUISceneManager, ITutorialListener
{
    public enum BackKind
    {
        /// <summary>A playing mode: back to the scene shown before it.</summary>
        PreviousScene,
        /// <summary>A side screen: back to the last playing mode.</summary>
        LastOpenMode,
        /// <summary>The rhythm game: back through its splash to the mode that opened it.</summary>
        LeaveRhythmGame,
    }

    public BackKind back = BackKind.PreviousScene;

    static GameManager.Scenes? shown;
    static GameManager.Scenes? previous;
    static Engine? historyOf;

    protected override void OnEnable() => UIEscapeAction.OnEscape += OnEscape;

    protected override void OnDisable() => UIEscapeAction.OnEscape -= OnEscape;

    protected override void Start()
    {
        GameManager? manager = GameManager.Existing;
        if (manager is null || back != BackKind.PreviousScene) return;
        // The riff player's screen asks for the rating and the first-launch tutorial as it opens.
        if (SceneManager.GetActiveScene().name is RiffPlayerScene.NAME or ChordModeScene.NAME)
        {
            RateUsManager.CheckShowPopUp();
            if (!TutorialManager.TryShow()) AdsManager.ShowBanner();
        }
        if (historyOf != Engine.Current)
        {
            historyOf = Engine.Current;
            shown = previous = null;
        }
        // The scene actually open, not the mode it counts as: the chord scene counts as the riff player.
        if (!Enum.TryParse(SceneManager.GetActiveScene().name, out GameManager.Scenes now)) return;
        if (shown != now)
        {
            previous = shown;
            shown = now;
        }
    }

    public override void UIButtonTouchHandler(object sender)
    {
        if (sender is not UIBaseButton button) return;
        if (HandleSharedAction(button.buttonClickAction)) return;
        if (button.buttonClickAction == GUIModel.GuiActions.ChangePlayMode && button is UISceneButton target)
            Open(target.scene);
    }

    /// <summary>
    /// Opens a scene through the app manager. The chord scene counts as the riff player there, so the
    /// way back from it to the riff player switches the scene directly.
    /// </summary>
    static void Open(GameManager.Scenes scene)
    {
        GameManager? manager = GameManager.Instance;
        if (manager is null) return;
        string name = GameManager.SceneName(scene);
        if (scene == manager.CurrentScene && SceneManager.GetActiveScene().name != name) SceneManager.LoadScene(name);
        else manager.LoadScene(scene, true);
    }

    public void OnTutorialClosed() => AdsManager.ShowBanner();

    void OnEscape()
    {
        // An open metronome panel takes the back key for itself.
        if (Velmora.Metronome.MetronomGUIController.TakesEscape) return;
        if (RateUsPopUp.Current is RateUsPopUp rate)
        {
            rate.Close();
            return;
        }
        if (TutorialManager.IsActive())
        {
            TutorialManager.Escape();
            return;
        }
        GameManager? manager = GameManager.Instance;
        if (manager is null) return;
        switch (back)
        {
            case BackKind.LastOpenMode:
                manager.LoadLastOpenModeScene(true);
                break;
            case BackKind.LeaveRhythmGame:
                DemoSplashController.isBackToBaseScene = true;
                SceneManager.LoadScene(GameManager.DEMO_SPLASH_SCENE);
                break;
            default:
                if (previous is GameManager.Scenes before && before != GameManager.Scenes.SplashScreenScene) Open(before);
                break;
        }
    }
}
