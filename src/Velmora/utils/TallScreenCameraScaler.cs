using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>
/// On a view narrower than 9:16 the camera shows the width of a 9:16 view of half-height 5.12 and more
/// above and below, so nothing at the sides is cropped. Other views keep the camera's size.
/// </summary>
public class TallScreenCameraScaler : Component
{
    public const float TALLEST_ASPECT = 0.5625f;
    public const float REFERENCE_SIZE = 5.12f;

    Camera? cam;
    float baseSize;
    Action? layoutHandler;
    ScreenLayout? layout;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        if (cam is null) return;
        baseSize = cam.orthographicSize;
        Apply();
        layout = ScreenLayout.Current;
        layout.OnLayoutChange += layoutHandler ??= Apply;
    }

    protected override void OnDestroy()
    {
        if (layout is not null && layoutHandler is not null) layout.OnLayoutChange -= layoutHandler;
    }

    void Apply()
    {
        if (cam is null) return;
        float a = cam.aspect;
        float size = a > 0f && a < TALLEST_ASPECT ? TALLEST_ASPECT / a * REFERENCE_SIZE : baseSize;
        if (cam.orthographicSize != size) cam.orthographicSize = size;
    }
}
