namespace Velmora.VelmoraGUI;

/// <summary>Closes the pop-up it sits in; it does not broadcast.</summary>
public class UICloseButton : UIButtonClick
{
    protected IPopUpInterface? popUp;

    protected override void Awake()
    {
        base.Awake();
        popUp = gameObject.GetComponentInParent<IPopUpInterface>();
    }

    public override void ButtonClick()
    {
        // A button placed into its pop-up after it was made finds the pop-up now.
        popUp ??= gameObject.GetComponentInParent<IPopUpInterface>();
        popUp?.Close();
    }
}
