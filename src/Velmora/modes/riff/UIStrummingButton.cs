using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>Hold to strum: the pattern named by the button's object ("Strumming1Button" …) plays exactly while a finger is on it.</summary>
public class UIStrummingButton : UIButtonClick
{
    public StrummingController? strummingController;
    bool holding;

    protected override void Awake()
    {
        base.Awake();
        strummingController = Camera.main?.GetComponent<StrummingController>();
        if (strummingController is null) Log.Error("missing script StrummingController in MainCamera");
    }

    public override BUTTON_STATE state
    {
        get => base.state;
        set
        {
            base.state = value;
            RiffPlayerArt.TintLabels(transform, value == BUTTON_STATE.ENABLE);
        }
    }

    public override void OnPressed(RaycastHit2D hit)
    {
        base.OnPressed(hit);
        if (!hit.isHit || _currentState == BUTTON_STATE.DISABLE) return;
        holding = true;
        strummingController?.ButtonClick(gameObject.name);
    }

    public override void OnReleased(RaycastHit2D hit)
    {
        base.OnReleased(hit);
        if (hit.isHit) Let();
    }

    public override void OutOfButtonTouchUp()
    {
        base.OutOfButtonTouchUp();
        Let();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A menu folded away under the finger must not leave its pattern running.
        if (holding) Let();
    }

    void Let()
    {
        holding = false;
        strummingController?.ButtonReleased();
    }
}
