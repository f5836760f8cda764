/*
 * Switches the solo screen between its two states and keeps the UI roots, the camera and the saved
 * setting in step with the choice. Awake finds the scene objects, restores the state from Settings
 * and applies it through RefreshGUIState. Later clicks enter at UIButtonTouchHandler, which
 * toggles the state or the fret numbers here and hands other actions to HandleMenuAction.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The solo screen's manager: the normal state with the full button row and the full-screen state that
/// gives the fretboard the whole height, the fret numbers, the menu's actions and the back key.
/// </summary>
public class SoloModeGUIManager : ModeGUIManager
{
    /// <summary>
    /// The numeric values are written to Settings and cast back in Awake, so renumbering them would
    /// change what a saved choice means.
    /// </summary>
    public enum GuiStates { Normal = 0, FullScreen = 1 }

    /// <summary>
    /// Looked up with transform.Find, so these must match the scene's object names: the two UI
    /// roots under this object, the numbers under the guitar model.
    /// </summary>
    public const string NORMAL_UI = "SoloModeNormalUI";
    public const string FULL_SCREEN_UI = "SoloModeFullScreenUI";
    public const string FRET_NUMBERS = "FretsInfoNumbers";

    GuiStates currentGuiState;
    public Transform? soloModeNormalUI;
    public Transform? soloModeFullScreenUI;
    SoloModeCamera? soloModeCamera;
    GameObject? fretsInfoNumbers;

    public GuiStates CurrentGuiState => currentGuiState;
    public bool FretNumbersShown => fretsInfoNumbers is not null && fretsInfoNumbers.activeSelf;

    protected override void Awake()
    {
        soloModeNormalUI ??= transform.Find(NORMAL_UI);
        soloModeFullScreenUI ??= transform.Find(FULL_SCREEN_UI);
        soloModeCamera = FindObjectOfType<SoloModeCamera>();
        // The screen travels with the gliding camera.
        if (soloModeCamera is not null && transform.parent != soloModeCamera.transform) transform.SetParent(soloModeCamera.transform, false);
        GuitarModel? model = FindObjectOfType<GuitarModel>();
        fretsInfoNumbers = model?.transform.Find(FRET_NUMBERS)?.gameObject;
        downMenuButton ??= GetComponentInChildren<UIDownMenuButton>(true);
        // Inactive children are searched too, since the entry may sit under a root or menu that is
        // hidden at this point.
        foreach (UIBaseButton b in GetComponentsInChildren<UIBaseButton>(true))
            if (b.buttonClickAction == GUIModel.GuiActions.ShowHideFretNumbers) fretNumbersLabel = b.gameObject.GetComponentInChildren<TextRenderer>(true);
        ShowFretNumbersState();
        Settings? settings = Settings.Instance;
        currentGuiState = settings is null ? GuiStates.Normal : (GuiStates)settings.GetIntValue(Settings.SettingsValuesNames.SoloModeGuiState);
        RefreshGUIState();
        AdsManager.HideBanner();
        RateUsManager.CheckShowPopUp();
    }

    public void RefreshGUIState()
    {
        switch (currentGuiState)
        {
            case GuiStates.Normal:
                soloModeNormalUI?.gameObject.SetActive(true);
                soloModeFullScreenUI?.gameObject.SetActive(false);
                break;
            case GuiStates.FullScreen:
                soloModeNormalUI?.gameObject.SetActive(false);
                soloModeFullScreenUI?.gameObject.SetActive(true);
                break;
        }
        if (soloModeCamera is null) return;
        // Set before the refresh, which reads it to size the view: full screen gives an
        // orthographic size of 3.415 at y 0, while a normal UI height of 0.14 gives 3.485 at y
        // 0.07. The refresh also ends a running glide by putting the camera at its clamped target,
        // and its size event makes SoloModeLayout place the row again.
        soloModeCamera.fullScreen = currentGuiState == GuiStates.FullScreen;
        soloModeCamera.RefreshCameraState();
    }

    public void ChangeUIMode()
    {
        currentGuiState = currentGuiState == GuiStates.Normal ? GuiStates.FullScreen : GuiStates.Normal;
        RollMenuUp();
        Settings.Instance?.SetValue(Settings.SettingsValuesNames.SoloModeGuiState, (int)currentGuiState);
        RefreshGUIState();
    }

    public void ShowHideFretNumbers()
    {
        if (fretsInfoNumbers is not null) fretsInfoNumbers.SetActive(!fretsInfoNumbers.activeSelf);
        // Runs even when no numbers object was found; the label then reads off.
        ShowFretNumbersState();
    }

    TextRenderer? fretNumbersLabel;

    /// <summary>The menu's entry says whether the numbers are shown, so the player knows what a click will do.</summary>
    void ShowFretNumbersState()
    {
        if (fretNumbersLabel is not null) fretNumbersLabel.text = FretNumbersShown ? "Fret numbers: on" : "Fret numbers: off";
    }

    public override void UIButtonTouchHandler(object sender)
    {
        if (sender is not UIBaseButton button) return;
        switch (button.buttonClickAction)
        {
            case GUIModel.GuiActions.ChangeUIMode:
                ChangeUIMode();
                break;
            case GUIModel.GuiActions.ShowHideFretNumbers:
                ShowHideFretNumbers();
                break;
            // Listed so that this action does not fall through to HandleMenuAction.
            case GUIModel.GuiActions.DownMenuButton:
                break;
            default:
                HandleMenuAction(button);
                break;
        }
    }
}
