namespace Velmora.Platform;

/// <summary>
/// A drag on the area. It starts once a touch has moved farther than <see cref="threshold"/> from where it
/// went down: that frame raises <see cref="PanStarted"/> and then <see cref="Panned"/>; every later frame in
/// which a touch moves raises <see cref="Panned"/>; when the last touch lifts, <see cref="PanCompleted"/>.
/// Touches that lift before the threshold make no pan. Active touches are all touches the pan follows,
/// oldest first; the first drives <see cref="Gesture.ScreenPosition"/>.
/// </summary>
public sealed class PanGesture : Gesture
{
    /// <summary>How far a touch must move before the pan starts.</summary>
    public float threshold = 0.08f;
    public GestureUnit thresholdUnit = GestureUnit.Centimeters;

    bool panning;
    Vector2 lastPosition;

    public event EventHandler? PanStarted;
    public event EventHandler? Panned;
    public event EventHandler? PanCompleted;

    /// <summary>True between <see cref="PanStarted"/> and <see cref="PanCompleted"/>.</summary>
    public bool isPanning => panning;

    /// <summary>Movement of the first touch since the last pan event, in view pixels.</summary>
    public Vector2 DeltaPosition { get; private set; }

    /// <summary>The same movement in world units on the main camera's plane.</summary>
    public Vector3 WorldDeltaPosition { get; private set; }

    internal override void ProcessFrame()
    {
        List<TouchPoint> touches = Owned;
        if (touches.Count == 0) return;
        bool anyMoved = false, allEnded = true, crossed = false;
        float limit = ToPixels(threshold, thresholdUnit);
        for (int i = 0; i < touches.Count; i++)
        {
            TouchPoint t = touches[i];
            if (t.position != t.previousPosition) anyMoved = true;
            if (!t.ended) allEnded = false;
            if ((t.position - t.startPosition).magnitude > limit) crossed = true;
        }
        if (!panning && crossed)
        {
            panning = true;
            Measure(touches[0].position);
            RaiseOwned(PanStarted);
            if (!isActiveAndEnabled || Owned.Count == 0) return;
            RaiseOwned(Panned);
            if (!isActiveAndEnabled || Owned.Count == 0) return;
        }
        else if (panning && anyMoved)
        {
            Measure(touches[0].position);
            RaiseOwned(Panned);
            if (!isActiveAndEnabled || Owned.Count == 0) return;
        }
        if (allEnded && panning)
        {
            panning = false;
            RaiseOwned(PanCompleted);
        }
    }

    void Measure(Vector2 position)
    {
        DeltaPosition = position - lastPosition;
        Vector3 a = Physics2D.ScreenToWorld(lastPosition), b = Physics2D.ScreenToWorld(position);
        WorldDeltaPosition = b - a;
        lastPosition = position;
    }

    internal override void OnTouchAdded(TouchPoint t)
    {
        if (Owned.Count == 1) { lastPosition = t.position; panning = false; }
    }

    internal override void OnTouchesDropped() => panning = false;
}
