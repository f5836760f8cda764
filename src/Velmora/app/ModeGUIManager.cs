using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// What the playing screens share: the menu actions (settings, the other mode, the side screens, the
/// rhythm game, auto-rotation) and the back key, which closes what is open, innermost first, and asks
/// before leaving when nothing is open. A screen adds its own steps through <see cref="EscapeBeforeMenus"/>
/// and its own actions by handling them before calling <see cref="HandleMenuAction"/>.
/// </summary>
public abstract class ModeGUIManager : GUISceneManager
{
    public UIDownMenuButton? downMenuButton;
    UIEscapeAction.EscapeAction? escapeHandler;

    protected override void OnEnable() => UIEscapeAction.OnEscape += escapeHandler ??= Escape;

    protected override void OnDisable() => UIEscapeAction.OnEscape -= escapeHandler;

    public bool IsMenuDown => downMenuButton is not null && IsAlive(downMenuButton) && downMenuButton.IsOpen;

    /// <summary>
    /// The back key: a rate pop-up closes; then the screen's own steps; with the menu folded and the
    /// settings closed the exit pop-up opens (or closes when open); otherwise the menu folds and the
    /// settings close.
    /// </summary>
    public virtual void Escape()
    {
        // An open metronome panel takes the back key for itself.
        if (Metronome.MetronomGUIController.TakesEscape) return;
        // So does the key help.
        if (VelmoraGUI.KeyHelpOverlay.TakesEscape) return;
        if (RateUsPopUp.Current is RateUsPopUp rate)
        {
            rate.Close();
            return;
        }
        if (EscapeBeforeMenus()) return;
        SettingsPanel? panel = SettingsPanel.Existing;
        bool panelShown = panel is not null && panel.IsShown;
        if (!IsMenuDown && !panelShown)
        {
            if (ExitPopUp.Current is ExitPopUp exit) exit.Close();
            else ShowClosePopup();
            return;
        }
        RollMenuUp();
        if (panelShown) CloseSettings(panel!);
    }

    /// <summary>A screen's own back-key step before the menus (the tutorial); true when it took the key.</summary>
    protected virtual bool EscapeBeforeMenus() => false;

    /// <summary>How the back key closes the settings here.</summary>
    protected virtual void CloseSettings(SettingsPanel panel) => panel.Close();

    public void ShowClosePopup() => ExitPopUp.ShowPopUp();

    public void RollMenuUp()
    {
        if (IsMenuDown) downMenuButton!.RewindAnimation();
    }

    /// <summary>The actions every playing screen handles alike; false for one it does not know.</summary>
    protected bool HandleMenuAction(UIBaseButton button)
    {
        switch (button.buttonClickAction)
        {
            case GUIModel.GuiActions.Settings:
                SettingsPanel.Instance?.ShowHide();
                RollMenuUp();
                return true;
            case GUIModel.GuiActions.ChangePlayMode:
                if (button is PlayModeButton mode) GameManager.Instance?.LoadScene(mode.sceneToLoad, true);
                else if (button is UISceneButton target) GameManager.Instance?.LoadScene(target.scene, true);
                return true;
            default:
                return HandleSharedAction(button.buttonClickAction);
        }
    }
}
