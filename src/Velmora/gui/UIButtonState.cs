using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>A toggle: each press flips the state and clicks at once; a disabled toggle does nothing.</summary>
public class UIButtonState : UIGestureButton
{

    public override void OnPressed(RaycastHit2D hit)
    {
        if (!hit.isHit) return;
        TouchDown(hit);
        if (_currentState == BUTTON_STATE.DISABLE) return;
        state = _currentState == BUTTON_STATE.ENABLE ? BUTTON_STATE.NORMAL : BUTTON_STATE.ENABLE;
        ButtonClick();
    }

    public override void OnPanned(RaycastHit2D hit)
    {
        if (!hit.isHit) return;
        TouchMove(hit);
        if (panGesture is not null) panGesture.enabled = false;
    }

    public override void OnReleased(RaycastHit2D hit)
    {
        if (hit.isHit) TouchUp(hit);
        if (panGesture is not null) panGesture.enabled = true;
    }
}
