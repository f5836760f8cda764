using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// A button driven by the press, release and pan gestures on its own object; subclasses say what a
/// press, a pan and a release do.
/// </summary>
public abstract class UIGestureButton : UIBaseButton
{
    protected PressGesture? pressGesture;
    protected ReleaseGesture? releaseGesture;
    protected PanGesture? panGesture;
    EventHandler? pressHandler, releaseHandler, panHandler;

    protected override void Awake()
    {
        pressGesture = GetComponent<PressGesture>();
        releaseGesture = GetComponent<ReleaseGesture>();
        panGesture = GetComponent<PanGesture>();
        // A touch that begins on a child (a label's own touch area, a nested button) is not this button's.
        if (pressGesture is not null) pressGesture.ignoreChildren = true;
        if (releaseGesture is not null) releaseGesture.ignoreChildren = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (pressGesture is not null) pressGesture.Pressed += pressHandler ??= PressHandler;
        if (releaseGesture is not null) releaseGesture.Released += releaseHandler ??= ReleaseHandler;
        if (panGesture is not null) panGesture.PanStarted += panHandler ??= PanHandler;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (pressGesture is not null) pressGesture.Pressed -= pressHandler;
        if (releaseGesture is not null) releaseGesture.Released -= releaseHandler;
        if (panGesture is not null) panGesture.PanStarted -= panHandler;
    }

    void PressHandler(object? sender, EventArgs e) => OnPressed(HitOf(sender));
    void ReleaseHandler(object? sender, EventArgs e) => OnReleased(HitOf(sender));
    void PanHandler(object? sender, EventArgs e) => OnPanned(HitOf(sender));

    public abstract void OnPressed(RaycastHit2D hit);
    public abstract void OnPanned(RaycastHit2D hit);
    public abstract void OnReleased(RaycastHit2D hit);
}
