namespace Velmora.Platform;

/// <summary>
/// Raises <see cref="Released"/> when touches that went down on the area lift, wherever they are then;
/// each touch's hit tells what is under the finger at the lift (no collider when it is over nothing).
/// </summary>
public sealed class ReleaseGesture : Gesture
{
    /// <summary>Touches lifted this frame (one event per touch unless touches are combined).</summary>
    public event EventHandler? Released;

    internal override void ProcessFrame()
    {
        List<TouchPoint> touches = Owned;
        if (combineTouches)
        {
            BeginReport();
            for (int i = 0; i < touches.Count; i++) if (touches[i].ended) Report(touches[i]);
            RaiseReported(Released);
            return;
        }
        for (int i = 0; i < touches.Count && isActiveAndEnabled; i++)
            if (touches[i].ended) Raise(Released, touches[i]);
    }
}
