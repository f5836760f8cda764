using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>The question before leaving: "Yes" closes the application cleanly, "No" stays, "RateUs" opens the store page.</summary>
public class ExitPopUp : SinglePopUp<ExitPopUp>
{
    public const string TEMPLATE = "ExitPopUp";

    public static ExitPopUp? ShowPopUp() => ShowOnce(TEMPLATE);

    public override void ButtonTextClick(string name)
    {
        switch (name)
        {
            case "Yes":
                // The settings are written before the window closes; the desktop then shuts the device down.
                GameManager.Existing?.SaveSettings();
                Close();
                Application.Quit();
                break;
            case "No":
                Close();
                break;
            case "RateUs":
                AppLinks.OpenStorePage();
                break;
        }
    }
}
