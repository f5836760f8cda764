using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>The frame time and rate in a text label of the scene, smoothed over about ten frames.</summary>
public class FPSDisplayUI : Component
{
    public TextRenderer? fpsLabel;
    public float deltaTime;
    public float msec;
    public float fps;

    protected override void Awake() => fpsLabel ??= GetComponent<TextRenderer>();

    protected override void Update()
    {
        if (FpsText.Advance(ref deltaTime, ref msec, ref fps) && fpsLabel is not null) fpsLabel.text = FpsText.Format(msec, fps);
    }
}
