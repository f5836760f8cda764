using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>A toggle: each press flips the state and clicks at once; a disabled toggle does nothing.</summary>
public class UIButtonState : UIBaseButton
{
    protected PressGesture? pressGesture;
    protected ReleaseGesture? releaseGesture;
    protected PanGesture? panGesture;
    EventHandler? pressHandler, releaseHandler, panHandler;

    protected internal override void Awake()
    {
        pressGesture = GetComponent<PressGesture>();
        releaseGesture = GetComponent<ReleaseGesture>();
        panGesture = GetComponent<PanGesture>();
        // A touch that begins on a child (a label's own touch area, a nested button) is not this button's.
        if (pressGesture is not null) pressGesture.ignoreChildren = true;
        if (releaseGesture is not null) releaseGesture.ignoreChildren = true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (pressGesture is not null) pressGesture.Pressed += pressHandler ??= PressHandler;
        if (releaseGesture is not null) releaseGesture.Released += releaseHandler ??= ReleaseHandler;
        if (panGesture is not null) panGesture.PanStarted += panHandler ??= PanHandler;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (pressGesture is not null) pressGesture.Pressed -= pressHandler;
        if (releaseGesture is not null) releaseGesture.Released -= releaseHandler;
        if (panGesture is not null) panGesture.PanStarted -= panHandler;
    }

    void PressHandler(object? sender, EventArgs e) => OnPressed(HitOf(sender));
    void ReleaseHandler(object? sender, EventArgs e) => OnReleased(HitOf(sender));
    void PanHandler(object? sender, EventArgs e) => OnPanned(HitOf(sender));

    public virtual void OnPressed(RaycastHit2D hit)
    {
        if (!hit.isHit) return;
        TouchDown(hit);
        if (_currentState == BUTTON_STATE.DISABLE) return;
        state = _currentState == BUTTON_STATE.ENABLE ? BUTTON_STATE.NORMAL : BUTTON_STATE.ENABLE;
        ButtonClick();
    }

    public virtual void OnPanned(RaycastHit2D hit)
    {
        if (!hit.isHit) return;
        TouchMove(hit);
        if (panGesture is not null) panGesture.enabled = false;
    }

    public virtual void OnReleased(RaycastHit2D hit)
    {
        if (hit.isHit) TouchUp(hit);
        if (panGesture is not null) panGesture.enabled = true;
    }
}
