using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// A push button: pressed look on the press, click on the release, and no click once the finger has
/// moved. A release outside every touch area ends the press without a click.
/// </summary>
public class UIButtonClick : UIGestureButton
{
    bool wasPanned;

    /// <summary>A press on the button: pressed look unless disabled.</summary>
    public override void OnPressed(RaycastHit2D hit)
    {
        if (!hit.isHit) return;
        wasPanned = false;
        TouchDown(hit);
        if (_currentState != BUTTON_STATE.DISABLE) state = BUTTON_STATE.ENABLE;
    }

    /// <summary>The finger moved: the press is no longer a click; no more pans arrive in this touch.</summary>
    public override void OnPanned(RaycastHit2D hit)
    {
        if (!hit.isHit) return;
        wasPanned = true;
        TouchMove(hit);
        if (_currentState == BUTTON_STATE.ENABLE) state = BUTTON_STATE.NORMAL;
        if (panGesture is not null) panGesture.enabled = false;
    }

    /// <summary>The finger lifted: a click if it did not move, nothing when it lifted off every touch area.</summary>
    public override void OnReleased(RaycastHit2D hit)
    {
        if (!hit.isHit)
        {
            OutOfButtonTouchUp();
            return;
        }
        TouchUp(hit);
        if (panGesture is not null) panGesture.enabled = true;
        if (_currentState != BUTTON_STATE.DISABLE) state = BUTTON_STATE.NORMAL;
        if (!wasPanned) ButtonClick();
    }

    public virtual void OutOfButtonTouchUp()
    {
        if (panGesture is not null) panGesture.enabled = true;
        if (_currentState != BUTTON_STATE.DISABLE) state = BUTTON_STATE.NORMAL;
    }
}
