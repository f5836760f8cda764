using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>The frame time and rate in a text label of the scene, smoothed over about ten frames.</summary>
public class FPSDisplayUI : Component
{
    public TextRenderer? fpsLabel;
    public float deltaTime;
    public float msec;
    public float fps;

    protected internal override void Awake() => fpsLabel ??= GetComponent<TextRenderer>();

    protected internal override void Update()
    {
        if (Time.timeScale <= 0f) return;
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (deltaTime <= 0f) return;
        msec = deltaTime * 1000f;
        fps = 1f / deltaTime;
        if (fpsLabel is not null) fpsLabel.text = FpsText.Format(msec, fps);
    }
}
