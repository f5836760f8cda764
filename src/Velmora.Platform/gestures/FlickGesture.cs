namespace Velmora.Platform;

/// <summary>
/// A quick swipe on the area: raised when a touch lifts having moved at least <see cref="minDistance"/>
/// from where it went down within <see cref="flickTime"/> real seconds.
/// </summary>
public sealed class FlickGesture : Gesture
{
    public float minDistance = 1f;
    public GestureUnit distanceUnit = GestureUnit.Centimeters;
    /// <summary>The longest a flick may take, in seconds; 0 or less means no limit.</summary>
    public float flickTime = 0.5f;

    public event EventHandler? Flicked;

    /// <summary>End minus start of the last flick, in view pixels.</summary>
    public Vector2 ScreenFlickVector { get; private set; }
    /// <summary>Duration of the last flick in seconds.</summary>
    public float ScreenFlickTime { get; private set; }

    internal override void ProcessFrame()
    {
        List<TouchPoint> touches = Owned;
        float limit = ToPixels(minDistance, distanceUnit);
        for (int i = 0; i < touches.Count && isActiveAndEnabled; i++)
        {
            TouchPoint t = touches[i];
            if (!t.ended) continue;
            float duration = (float)(Engine.Current.RealTime - t.startTime);
            Vector2 v = t.position - t.startPosition;
            if (v.magnitude < limit || (flickTime > 0 && duration > flickTime)) continue;
            ScreenFlickVector = v;
            ScreenFlickTime = duration;
            Raise(Flicked, t);
        }
    }
}
