using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// The more-apps screen: it lays out the page of the maker's other applications, opens the store page of
/// the one pressed (matched by the button's object name) and reports the press; back leads to the last mode.
/// </summary>
public class MoreAppsGUIManager : SideScreenGUIManager
{
    public const string PAGE_TEMPLATE = "MoreAppsGUIAndroid";
    public const string ANALYTICS_EVENT = "SceneLoaded";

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

    protected override void OnButton(string name)
    {
        AnalyticsManager.SendEvent(ANALYTICS_EVENT, "button", name);
        AppLinks.MoreApp? app = AppLinks.Current.Find(name);
        if (app is not null) AppLinks.Open(app.Link);
    }
}
