namespace Velmora.VelmoraGUI;

/// <summary>A pop-up's button: broadcasts, then tells the pop-up its name.</summary>
public class UIButtonPopUp : UIButtonClick
{
    protected IPopUpInterface? popUpManager;

    public override void ButtonClick()
    {
        base.ButtonClick();
        popUpManager ??= gameObject.GetComponentInParent<IPopUpInterface>();
        popUpManager?.ButtonTextClick(gameObject.name);
    }
}
