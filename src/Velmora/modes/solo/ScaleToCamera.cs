using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>Keeps an object as wide, relative to the view, as it was made for the reference camera width.</summary>
public sealed class ScaleToCamera : Component
{
    public float baseScale;
    SoloModeCamera? soloModeCamera;
    SoloModeCamera.CameraAction? refresh;

    protected override void Awake() => baseScale = transform.localScale.x;

    protected override void OnEnable()
    {
        SoloModeCamera.OnCameraSizeChange += refresh ??= RefreshScale;
        RefreshScale();
    }

    protected override void OnDisable() => SoloModeCamera.OnCameraSizeChange -= refresh;

    public void RefreshScale()
    {
        soloModeCamera ??= FindObjectOfType<SoloModeCamera>();
        if (soloModeCamera is null || soloModeCamera.initCameraSize <= 0f) return;
        float s = baseScale * soloModeCamera.CameraWidth / soloModeCamera.initCameraSize;
        transform.localScale = new Vector3(s, s, s);
    }
}
