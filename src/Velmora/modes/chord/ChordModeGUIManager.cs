/*
 * Runs the chord screen's menu and back key. Awake looks up the scene pieces and prepares the
 * sounds, then Start hides the menu, applies the stored left- or right-handed layout and decides
 * between tutorial and banner. Afterwards control comes in by two ways: a button reaches
 * UIButtonTouchHandler, which branches on the button's action, and the back key reaches Escape
 * while the component is enabled. What is open is read from the scene objects and panels
 * themselves rather than kept in flags, so both ways see the same state; only the mirroring is
 * cached, in flipped.
 */
using Velmora.Platform;
using Velmora.Utils;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The chord screen's manager: routes the menu's actions, mirrors the menu for left-handed play, shows
/// the chord library's messages and answers the back key.
/// </summary>
public class ChordModeGUIManager : GUISceneManager, ITutorialListener
{
    public const string DOWN_MENU = "DownMenu";
    public const string DOWN_MENU_BUTTONS = "DownMenu/DownMenuButtons";
    public const string MESSAGE_CONTAINER = UIMessage.CONTAINER;
    /// <summary>How far the menu's column hangs beside its button, towards the middle of the view.</summary>
    public const float MENU_COLUMN_X = 0.92f;

    public GuitarModel? guitarModel;
    public Transform? downMenuRoot;
    public Transform? downMenu;
    public UIButtonSceneManagerClick? downMenuButton;
    public ChordsPanel? chordsPanel;
    public GameObject? messageInfo;
    /// <summary>
    /// The latest bubble only; a further message overwrites the reference without closing the
    /// earlier bubble.
    /// </summary>
    public UIMessage? spawnedMessageInfo;
    /// <summary>The riff screen's menu controller, where the scene has one; it keeps the flip setting then.</summary>
    public Component? mainMenuController;
    /// <summary>
    /// Filled once in Awake and empty when there is no menu root, so the loop in Flip then runs
    /// zero times. Elements added under the menu later are not repositioned.
    /// </summary>
    public ScreenRelativePosition[] downMenuRelativePoses = [];

    UIEscapeAction.EscapeAction? escapeHandler;
    /// <summary>
    /// A copy of the stored setting, written only by Flip; it stays false until Start has run.
    /// </summary>
    bool flipped;

    public bool IsFlipped => flipped;
    /// <summary>
    /// Reads the column's own active flag, so an inactive parent does not make an open menu count
    /// as closed.
    /// </summary>
    public bool IsMenuDown => downMenu is not null && downMenu.gameObject.activeSelf;
    public bool IsSettingsShown => SettingsPanel.Existing is SettingsPanel panel && panel.IsShown;
    public bool IsExitPopUpOpen => ExitPopUp.Current is not null;

    protected override void Awake()
    {
        // References assigned beforehand are kept; the searches only fill the gaps.
        guitarModel ??= FindObjectOfType<GuitarModel>();
        chordsPanel ??= FindObjectOfType<ChordsPanel>(true);
        downMenuRoot ??= transform.Find(DOWN_MENU);
        downMenu ??= transform.Find(DOWN_MENU_BUTTONS);
        // Inactive children are included, so entries hidden along with the menu are still moved to
        // the other edge.
        if (downMenuRoot is not null) downMenuRelativePoses = downMenuRoot.GetComponentsInChildren<ScreenRelativePosition>(true);
        GuitarAudioManager engine = SoloModeStringsTouch.FindGuitarAudioManager();
        GuitarAudioManager.LoadSounds();
        engine.LoadChosenSoundsPackage();
    }

    protected override void Start()
    {
        // Falls back to the guitar model's bubble; if that is missing too, SpawnMessageInfo does
        // nothing.
        messageInfo ??= guitarModel?.messageInfo;
        if (downMenu is not null) downMenu.gameObject.SetActive(false);
        RateUsManager.CheckShowPopUp();
        Flip();
        CheckTutorial();
    }

    /// <summary>
    /// The delegate is created once and kept, so OnDisable removes the one that was added here and
    /// re-enabling does not stack handlers.
    /// </summary>
    protected override void OnEnable() => UIEscapeAction.OnEscape += escapeHandler ??= Escape;

    protected override void OnDisable() => UIEscapeAction.OnEscape -= escapeHandler;

    /// <summary>The menu on the right edge, or on the left one and mirrored for left-handed play.</summary>
    public void Flip()
    {
        // The running game's settings come first, then the shared instance, and false if neither
        // exists. FlipSetting looks them up in the same order, so a value it stores is the one
        // read back here.
        flipped = GameManager.Existing?.Settings.GetBoolValue(Settings.SettingsValuesNames.ChordModeFlip)
            ?? Settings.Instance?.GetBoolValue(Settings.SettingsValuesNames.ChordModeFlip) ?? false;
        for (int i = 0; i < downMenuRelativePoses.Length; i++)
        {
            // The edge must be set before RefreshPosition, which places the element by it.
            downMenuRelativePoses[i].verticalEdge = flipped ? ScreenRelativePosition.VerticalEdge.LEFT : ScreenRelativePosition.VerticalEdge.RIGHT;
            downMenuRelativePoses[i].RefreshPosition();
        }
        if (downMenu is not null)
        {
            Vector3 p = downMenu.localPosition;
            // The offset is assigned, not negated, so repeated calls give the same place: x is
            // -0.92 beside the right edge and 0.92 beside the left one.
            downMenu.localPosition = new Vector3(flipped ? MENU_COLUMN_X : -MENU_COLUMN_X, p.y, p.z);
        }
        if (downMenuRoot is null) return;
        var renderers = downMenuRoot.GetComponentsInChildren<SpriteRenderer>(true);
        for (int i = 0; i < renderers.Length; i++) renderers[i].flipX = flipped;
    }

    public void SpawnMessageInfo(string message)
    {
        if (messageInfo is null) return;
        GameObject bubble = ObjectPool.Spawn(messageInfo, Vector3.zero);
        spawnedMessageInfo = bubble.GetComponent<UIMessage>();
        spawnedMessageInfo?.Init(message);
    }

    /// <summary>The back key closes what is open, topmost first; with nothing open it asks whether to quit.</summary>
    public void Escape()
    {
        // An open metronome panel takes the back key for itself.
        if (Metronome.MetronomGUIController.TakesEscape) return;
        // So does the key help.
        if (VelmoraGUI.KeyHelpOverlay.TakesEscape) return;
        // The order of these checks is the priority: each one that handles the key returns, so a
        // single press does not also close what lies beneath.
        if (TryCloseRatePopUp()) return;
        if (TutorialTakesEscape()) return;
        if (chordsPanel is not null && chordsPanel.IsOpen())
        {
            chordsPanel.Close();
            return;
        }
        // With menu and settings both closed the key toggles the quit question: one press opens
        // it, the next closes it.
        if (!IsMenuDown && !IsSettingsShown)
        {
            if (IsExitPopUpOpen) CloseExitPopUp();
            else ShowClosePopup();
            return;
        }
        // These two are not exclusive; if both are open, one press closes both.
        if (IsMenuDown) RollMenuUp();
        if (IsSettingsShown) HideSettings();
    }

    /// <summary>
    /// Returns true when the key was used up, which ends Escape; the same holds for
    /// TutorialTakesEscape. Overrides must keep to that.
    /// </summary>
    protected virtual bool TryCloseRatePopUp()
    {
        if (RateUsPopUp.Current is not RateUsPopUp rate) return false;
        rate.Close();
        return true;
    }

    protected virtual bool TutorialTakesEscape()
    {
        if (!TutorialManager.IsActive()) return false;
        TutorialManager.Escape();
        return true;
    }

    public void ShowClosePopup() => ExitPopUp.ShowPopUp();

    static void CloseExitPopUp() => ExitPopUp.Current?.Close();

    public override void UIButtonTouchHandler(object sender)
    {
        // Senders that are not buttons are ignored, as are actions without a case below.
        if (sender is not UIBaseButton button) return;
        switch (button.buttonClickAction)
        {
            case GUIModel.GuiActions.Settings:
                ShowHideSettings();
                RollMenuUp();
                break;
            case GUIModel.GuiActions.ChangePlayMode:
                // Only a UISceneButton carries a target scene; another button with this action
                // does nothing, and the banner stays.
                if (button is UISceneButton target)
                {
                    AdsManager.HideBanner();
                    OpenScene(target.scene);
                }
                break;
            case GUIModel.GuiActions.ChordsLibrary:
                HideSettings();
                RollMenuUp();
                if (chordsPanel is not null)
                {
                    // A second tap on the same entry closes the library again; settings and menu
                    // are put away either way.
                    if (chordsPanel.IsOpen()) chordsPanel.Close();
                    else chordsPanel.Show();
                }
                break;
            case GUIModel.GuiActions.DownMenuButton:
                HideSettings();
                if (downMenu is not null) downMenu.gameObject.SetActive(!downMenu.gameObject.activeSelf);
                break;
            case GUIModel.GuiActions.Flip:
                // The new value has to be stored first, because Flip reads the setting again to
                // lay out the menu.
                FlipSetting();
                Flip();
                break;
            case GUIModel.GuiActions.MoreApps:
            case GUIModel.GuiActions.AboutUs:
            case GUIModel.GuiActions.Survey:
                AdsManager.HideBanner();
                HandleSharedAction(button.buttonClickAction);
                break;
            case GUIModel.GuiActions.AutoRotation:
                HandleSharedAction(button.buttonClickAction);
                break;
        }
    }

    /// <summary>The riff screen's controller inverts and stores the flip; without one the screen does it.</summary>
    void FlipSetting()
    {
        // IsAlive guards against a controller that is still referenced but already destroyed; the
        // setting is then inverted below.
        if (mainMenuController is MainMenuController riffMenu && IsAlive(riffMenu))
        {
            riffMenu.Flip();
            return;
        }
        Settings? settings = GameManager.Existing?.Settings ?? Settings.Instance;
        if (settings is null) return;
        settings.SetValue(Settings.SettingsValuesNames.ChordModeFlip, !settings.GetBoolValue(Settings.SettingsValuesNames.ChordModeFlip));
    }

    /// <summary>The chord scene counts as the riff player, so the way between them switches the scene directly.</summary>
    static void OpenScene(GameManager.Scenes scene)
    {
        GameManager? manager = GameManager.Instance;
        if (manager is null) return;
        string name = GameManager.SceneName(scene);
        // The manager's current scene can equal the target while another scene is loaded, so the
        // loaded scene's name decides. In that case the sounds are stopped and the loading screen
        // shown here, before the load; every other request goes through the manager.
        if (scene == manager.CurrentScene && SceneManager.GetActiveScene().name != name)
        {
            manager.GuitarAudioManager.StopAllSounds();
            manager.LoadingScreen?.Show();
            SceneManager.LoadScene(name);
        }
        else manager.LoadScene(scene, true);
    }

    public void RollMenuUp()
    {
        if (downMenu is not null) downMenu.gameObject.SetActive(false);
    }

    static void ShowHideSettings() => SettingsPanel.Instance?.ShowHide();

    static void HideSettings() => SettingsPanel.Existing?.Hide();

    /// <summary>Shows the tutorial when it is due; the banner shows when no tutorial does.</summary>
    public void CheckTutorial()
    {
        // When a tutorial does appear, the banner waits for OnTutorialClosed.
        if (!TutorialManager.TryShow()) AdsManager.ShowBanner();
    }

    public void OnTutorialClosed() => AdsManager.ShowBanner();
}
