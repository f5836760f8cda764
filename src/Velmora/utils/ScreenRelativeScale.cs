using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>
/// Scales an object with the view's width: its own scale is the one for a view 10.24 units wide on each
/// side of the centre. A resize scales it again from that same own scale.
/// </summary>
public class ScreenRelativeScale : Component
{
    public const float REFERENCE_HALF_WIDTH = 10.24f;

    Vector3 baseScale;
    bool scaled;
    Action? layoutHandler;
    ScreenLayout? layout;

    protected override void Awake()
    {
        layout = ScreenLayout.Current;
        layout.OnLayoutChange += layoutHandler ??= Rescale;
    }

    protected override void OnDestroy()
    {
        if (layout is not null && layoutHandler is not null) layout.OnLayoutChange -= layoutHandler;
    }

    protected override void OnEnable()
    {
        if (scaled) return;
        baseScale = transform.localScale;
        scaled = true;
        Rescale();
    }

    void Rescale()
    {
        if (!scaled) return;
        Camera? cam = Camera.main;
        if (cam is null) return;
        float k = cam.aspect * cam.orthographicSize / REFERENCE_HALF_WIDTH;
        transform.localScale = new Vector3(baseScale.x * k, baseScale.y * k, baseScale.z);
    }
}
