using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>The question before leaving: "Yes" closes the application cleanly, "No" stays, "RateUs" opens the store page.</summary>
public class ExitPopUp : PopUp
{
    public const string TEMPLATE = "ExitPopUp";

    static ExitPopUp? current;

    /// <summary>The open exit pop-up, if any.</summary>
    public static ExitPopUp? Current => IsAlive(current) && !current!.closing ? current : null;

    bool closing;

    protected override void Awake()
    {
        base.Awake();
        current = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (current == this) current = null;
    }

    public static ExitPopUp? ShowPopUp() => Current ?? Open<ExitPopUp>(TEMPLATE);

    public override void Close()
    {
        closing = true;
        base.Close();
    }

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
