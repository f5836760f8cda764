namespace Velmora.Platform;

/// <summary>Raises <see cref="Pressed"/> when touches go down on the area, with those touches as active touches.</summary>
public sealed class PressGesture : Gesture
{
    /// <summary>Touches went down on the area this frame (one event per touch unless touches are combined).</summary>
    public event EventHandler? Pressed;

    internal override void ProcessFrame()
    {
        List<TouchPoint> touches = Owned;
        if (combineTouches)
        {
            BeginReport();
            for (int i = 0; i < touches.Count; i++) if (touches[i].began) Report(touches[i]);
            RaiseReported(Pressed);
            return;
        }
        for (int i = 0; i < touches.Count && isActiveAndEnabled; i++)
            if (touches[i].began) Raise(Pressed, touches[i]);
    }
}
