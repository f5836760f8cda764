using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>The credits screen's buttons: back to the last mode, the maker's pages and the store page.</summary>
public class CreditsGUIManager : Component
{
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
        switch (button.gameObject.name)
        {
            case "UIBackButton": Back(); break;
            case "UIVelmoraButton": Application.OpenURL(AppLinks.Current.WebPage); break;
            case "UIFacebookButton": Application.OpenURL(AppLinks.Current.SocialPage); break;
            case "UIRateUsButton": AppLinks.OpenStorePage(); break;
        }
    }

    void Back() => GameManager.Instance?.LoadLastOpenModeScene(true);
}
