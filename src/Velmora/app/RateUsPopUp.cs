namespace Velmora.Guitar;

/// <summary>The request for a rating: each of its three buttons records the answer and closes it.</summary>
public class RateUsPopUp : PopUp
{
    public const string TEMPLATE = "RateUsPopUp";

    static RateUsPopUp? current;

    /// <summary>The open rate pop-up, if any.</summary>
    public static RateUsPopUp? Current => IsAlive(current) && !current!.closing ? current : null;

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

    public static RateUsPopUp? ShowPopUp() => Current ?? Open<RateUsPopUp>(TEMPLATE);

    public override void Close()
    {
        closing = true;
        base.Close();
    }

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
