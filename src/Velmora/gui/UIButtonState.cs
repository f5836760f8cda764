using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>A toggle: each press flips the state and clicks at once; a disabled toggle does nothing.</summary>
public class UIButtonState : UIBaseButton
{
    protected PressGesture? pressGesture;
    protected ReleaseGesture? releaseGesture;
    protected PanGesture? panGesture;

    protected internal override void Awake()
    {
        pressGesture = GetComponent<PressGesture>();
        releaseGesture = GetComponent<ReleaseGesture>();
        panGesture = GetComponent<PanGesture>();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (pressGesture is not null) pressGesture.Pressed += OnPressed;
        if (releaseGesture is not null) releaseGesture.Released += OnReleased;
        if (panGesture is not null) panGesture.PanStarted += OnPanned;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (pressGesture is not null) pressGesture.Pressed -= OnPressed;
        if (releaseGesture is not null) releaseGesture.Released -= OnReleased;
        if (panGesture is not null) panGesture.PanStarted -= OnPanned;
    }

    public virtual void OnPressed(TouchHit hit)
    {
        if (!hit.is2D) return;
        TouchDown(hit);
        if (_currentState == BUTTON_STATE.DISABLE) return;
        state = _currentState == BUTTON_STATE.ENABLE ? BUTTON_STATE.NORMAL : BUTTON_STATE.ENABLE;
        ButtonClick();
    }

    public virtual void OnPanned(TouchHit hit)
    {
        if (!hit.is2D) return;
        TouchMove(hit);
        if (panGesture is not null) panGesture.enabled = false;
    }

    public virtual void OnReleased(TouchHit hit)
    {
        if (hit.is2D) TouchUp(hit);
        if (panGesture is not null) panGesture.enabled = true;
    }
}
