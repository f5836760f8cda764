namespace Velmora.Platform;

/// <summary>
/// Raises <see cref="LongPressed"/> for a touch held on the area for <see cref="timeToPress"/> real seconds
/// without moving farther than <see cref="distanceLimit"/> from where it went down; once per touch.
/// A touch that moves too far or lifts early raises <see cref="LongPressFailed"/>.
/// </summary>
public sealed class LongPressGesture : Gesture
{
    public float timeToPress = 1f;
    public float distanceLimit = 0.5f;
    public GestureUnit distanceUnit = GestureUnit.Centimeters;

    readonly List<TouchPoint> settled = new(2);

    public event EventHandler? LongPressed;
    public event EventHandler? LongPressFailed;

    internal override void ProcessFrame()
    {
        List<TouchPoint> touches = Owned;
        double now = Engine.Current.RealTime;
        float limit = ToPixels(distanceLimit, distanceUnit);
        for (int i = 0; i < touches.Count && isActiveAndEnabled; i++)
        {
            TouchPoint t = touches[i];
            if (settled.Contains(t)) continue;
            if ((t.position - t.startPosition).magnitude > limit || t.ended)
            {
                settled.Add(t);
                Raise(LongPressFailed, t);
            }
            else if (now - t.startTime >= timeToPress - 1e-6)
            {
                settled.Add(t);
                Raise(LongPressed, t);
            }
        }
        for (int i = settled.Count - 1; i >= 0; i--) if (settled[i].ended) settled.RemoveAt(i);
    }

    internal override void OnTouchesDropped() => settled.Clear();
}
