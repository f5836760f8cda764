namespace Velmora.Platform;

/// <summary>One finger (or the mouse as finger 0) in screen pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public TouchPhase phase;
    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 deltaPosition;
    /// <summary>Where the finger went down.</summary>
    public Vector2 startPosition;
    public int tapCount;

    public Touch(int fingerId, Vector2 position, TouchPhase phase)
    {
        this.fingerId = fingerId;
        this.position = position;
        this.phase = phase;
        deltaPosition = Vector2.zero;
        startPosition = position;
        tapCount = 1;
    }
}
