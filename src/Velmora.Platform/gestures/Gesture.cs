namespace Velmora.Platform;

/// <summary>
/// Base of the touch gestures. A gesture sits on an object with a 2D collider and receives the touches
/// that go down on that collider or on the colliders of its children (unless <see cref="ignoreChildren"/>);
/// a touch stays with the gesture until it lifts, wherever it moves. Only enabled gestures on active
/// objects take new touches; a gesture disabled while it holds touches drops them and raises
/// <see cref="Cancelled"/>.
///
/// Events are <see cref="EventHandler"/>s raised with the gesture as sender during the gesture phase of the
/// frame (before Update). While an event runs, <see cref="activeTouches"/> holds the touches it is about;
/// outside events it holds all touches the gesture follows.
/// </summary>
public abstract class Gesture : Component
{
    readonly List<TouchPoint> owned = new(2);
    readonly List<TouchPoint> reported = new(2);
    bool reporting;
    internal bool busy;

    /// <summary>Take only touches that go down on this object's own collider, not on its children's.</summary>
    public bool ignoreChildren;

    /// <summary>
    /// Report the touches of one frame together in one event (true) or each touch in an event of its own
    /// (false, the default), for the gestures that report per touch (press, release, long press, flick).
    /// </summary>
    public bool combineTouches;

    /// <summary>The gesture lost its touches because it was disabled or its object deactivated.</summary>
    public event EventHandler? Cancelled;

    public TouchList activeTouches => new(reporting ? reported : owned);
    public int numTouches => reporting ? reported.Count : owned.Count;

    /// <summary>Position (view pixels) of the first active touch; zero without touches.</summary>
    public Vector2 ScreenPosition => numTouches > 0 ? activeTouches[0].position : Vector2.zero;
    public Vector2 PreviousScreenPosition => numTouches > 0 ? activeTouches[0].previousPosition : Vector2.zero;

    /// <summary>The hit of the first active touch; false without touches or when it is over no touch area.</summary>
    public bool GetScreenPositionHitData(out RaycastHit2D hit)
    {
        if (numTouches == 0) { hit = default; return false; }
        hit = activeTouches[0].hit;
        return hit.collider is not null;
    }

    /// <summary>The touches the gesture follows, whatever event is running.</summary>
    internal List<TouchPoint> Owned => owned;

    internal bool Accepts(GameObject hitObject) => !ignoreChildren || hitObject == gameObject;

    internal void AddTouch(TouchPoint t)
    {
        owned.Add(t);
        OnTouchAdded(t);
    }

    /// <summary>Called once per frame while the gesture holds touches; raises the gesture's events.</summary>
    internal abstract void ProcessFrame();

    internal virtual void OnTouchAdded(TouchPoint t) { }
    internal virtual void OnTouchesDropped() { }

    /// <summary>Removes the touches that lifted this frame (after the events were raised).</summary>
    internal void RemoveEnded()
    {
        for (int i = owned.Count - 1; i >= 0; i--) if (owned[i].ended) owned.RemoveAt(i);
    }

    internal bool HasTouches => owned.Count > 0;

    /// <summary>Raises an event about one touch.</summary>
    protected void Raise(EventHandler? handler, TouchPoint t)
    {
        if (handler is null) return;
        reported.Clear();
        reported.Add(t);
        RaiseReported(handler);
    }

    /// <summary>Raises an event about the touches put in <see cref="BeginReport"/>/<see cref="Report"/>.</summary>
    protected void BeginReport() => reported.Clear();
    protected void Report(TouchPoint t) => reported.Add(t);

    protected void RaiseReported(EventHandler? handler)
    {
        if (handler is null || reported.Count == 0) return;
        reporting = true;
        try { handler(this, EventArgs.Empty); }
        catch (Exception e) when (!Engine.Current.RethrowExceptions) { Log.Error(GetType().Name + " handler on " + name + ": " + e); }
        finally { reporting = false; reported.Clear(); }
    }

    /// <summary>Raises an event about all touches the gesture follows.</summary>
    protected void RaiseOwned(EventHandler? handler)
    {
        if (handler is null) return;
        try { handler(this, EventArgs.Empty); }
        catch (Exception e) when (!Engine.Current.RethrowExceptions) { Log.Error(GetType().Name + " handler on " + name + ": " + e); }
    }

    /// <summary>Distance in pixels for a value in the given unit.</summary>
    protected static float ToPixels(float value, GestureUnit unit) => unit == GestureUnit.Pixels ? value : value * Screen.pixelsPerCentimeter;

    protected override void OnDisable()
    {
        if (owned.Count == 0) return;
        owned.Clear();
        OnTouchesDropped();
        RaiseOwned(Cancelled);
    }
}
