namespace Velmora.Guitar;

/// <summary>The request for a rating: each of its three buttons records the answer and closes it.</summary>
public class RateUsPopUp : SinglePopUp<RateUsPopUp>
{
    public const string TEMPLATE = "RateUsPopUp";

    public static RateUsPopUp? ShowPopUp() => ShowOnce(TEMPLATE);

    public override void ButtonTextClick(string name)
    {
        switch (name)
        {
            case "RateUsYes": RateUsManager.Click(RateUsManager.PopUpStates.RateDone); break;
            case "RateUsDont": RateUsManager.Click(RateUsManager.PopUpStates.DontShowAgain); break;
            case "RateUsNo": RateUsManager.Click(RateUsManager.PopUpStates.ShowAgain); break;
            default: return;
        }
        Close();
    }
}
