using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// A push button: pressed look on the press, click on the release, and no click once the finger has
/// moved. A release outside every touch area ends the press without a click.
/// </summary>
public class UIButtonClick : UIBaseButton
{
    protected PressGesture? pressGesture;
    protected ReleaseGesture? releaseGesture;
    protected PanGesture? panGesture;
    EventHandler? pressHandler, releaseHandler, panHandler;
    bool wasPanned;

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

    /// <summary>A press on the button: pressed look unless disabled.</summary>
    public virtual void OnPressed(RaycastHit2D hit)
    {
        if (!hit.isHit) return;
        wasPanned = false;
        TouchDown(hit);
        if (_currentState != BUTTON_STATE.DISABLE) state = BUTTON_STATE.ENABLE;
    }

    /// <summary>The finger moved: the press is no longer a click; no more pans arrive in this touch.</summary>
    public virtual void OnPanned(RaycastHit2D hit)
    {
        if (!hit.isHit) return;
        wasPanned = true;
        TouchMove(hit);
        if (_currentState == BUTTON_STATE.ENABLE) state = BUTTON_STATE.NORMAL;
        if (panGesture is not null) panGesture.enabled = false;
    }

    /// <summary>The finger lifted: a click if it did not move, nothing when it lifted off every touch area.</summary>
    public virtual void OnReleased(RaycastHit2D hit)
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
