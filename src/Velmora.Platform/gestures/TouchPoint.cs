namespace Velmora.Platform;

/// <summary>
/// One finger followed by the gesture library from the frame it went down to the frame it lifted.
/// Positions are view pixels (origin bottom-left, y up); <see cref="hit"/> is the touch area under the
/// finger now, with the world point under it.
/// </summary>
public sealed class TouchPoint
{
    public int id { get; internal set; }
    public Vector2 position { get; internal set; }
    public Vector2 previousPosition { get; internal set; }
    public Vector2 startPosition { get; internal set; }
    /// <summary>Real time (seconds) when the finger went down.</summary>
    public double startTime { get; internal set; }
    /// <summary>This frame's phase of the finger.</summary>
    public TouchPhase phase { get; internal set; }
    /// <summary>The front-most touch area under the finger now (collider null when none) and the world point.</summary>
    public RaycastHit2D hit { get; internal set; }
    /// <summary>The hit when the finger went down.</summary>
    public RaycastHit2D startHit { get; internal set; }

    /// <summary>The world point under the finger (on the plane of the area under it, else z = 0).</summary>
    public Vector3 worldPosition => hit.point;

    public bool began => phase == TouchPhase.Began;
    public bool moved => phase == TouchPhase.Moved;
    public bool ended => phase == TouchPhase.Ended || phase == TouchPhase.Canceled;

    public override string ToString() => "Touch " + id + " at " + position;
}
