using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>The credits screen's buttons: back to the last mode, the maker's pages and the store page.</summary>
public class CreditsGUIManager : SideScreenGUIManager
{
    protected override void OnButton(string name)
    {
        switch (name)
        {
            case "UIVelmoraButton": AppLinks.Open(AppLinks.Current.WebPage); break;
            case "UIFacebookButton": AppLinks.Open(AppLinks.Current.SocialPage); break;
            case "UIRateUsButton": AppLinks.OpenStorePage(); break;
        }
    }
}
