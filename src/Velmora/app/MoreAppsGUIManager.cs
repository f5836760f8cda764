using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The more-apps screen: it lays out the page of the maker's other applications, opens the store page of
/// the one pressed (matched by the button's object name) and reports the press; back leads to the last mode.
/// </summary>
public class MoreAppsGUIManager : Component
{
    public const string PAGE_TEMPLATE = "MoreAppsGUIAndroid";
    public const string ANALYTICS_EVENT = "SceneLoaded";

    EventHandler? clickHandler;
    UIEscapeAction.EscapeAction? escapeHandler;

    protected override void Awake()
    {
        GameObject? page = Resources.Load<GameObject>(PAGE_TEMPLATE);
        if (page is null)
        {
            Log.Error("More apps page not shown: the resource \"" + PAGE_TEMPLATE + "\" was not found");
            return;
        }
        GameObject copy = Instantiate(page, transform);
        copy.name = PAGE_TEMPLATE;
    }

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
        if (name == "UIBackButton")
        {
            Back();
            return;
        }
        AnalyticsManager.SendEvent(ANALYTICS_EVENT, "button", name);
        AppLinks.MoreApp? app = AppLinks.Current.Find(name);
        if (app is not null) Application.OpenURL(app.Link);
    }

    void Back() => GameManager.Instance?.LoadLastOpenModeScene(true);
}
