using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>A side screen's buttons, told apart by their object names; its back button and the back key lead to the last mode.</summary>
public abstract class SideScreenGUIManager : Component
{
    public const string BACK_BUTTON = "UIBackButton";

    EventHandler? clickHandler;
    UIEscapeAction.EscapeAction? escapeHandler;

    protected override void OnEnable()
    {
        UIBaseButton.ButtonClicked += clickHandler ??= OnButtonClicked;
        UIEscapeAction.OnEscape += escapeHandler ??= Back;
    }

    protected override void OnDisable()
    {
        UIBaseButton.ButtonClicked -= clickHandler;
        UIEscapeAction.OnEscape -= escapeHandler;
    }

    void OnButtonClicked(object? sender, EventArgs e)
    {
        if (sender is not UIBaseButton button) return;
        string name = button.gameObject.name;
        if (name == BACK_BUTTON) Back();
        else OnButton(name);
    }

    /// <summary>A button of the screen other than the back button was clicked.</summary>
    protected abstract void OnButton(string name);

    void Back() => GameManager.Instance?.LoadLastOpenModeScene(true);
}
