using System.Collections;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// The overview strip: the whole guitar, small, with a shade over the part the camera shows. A press or
/// a drag on it sends the camera there.
/// </summary>
public sealed class SoloModeSmallGuitarPanel : Component
{
    public GuitarModel? guitarModel;
    public SpriteRenderer? shade;
    Vector3 shadePosition;
    bool shadeMoving;
    float shadeSizeX;
    float shadeBaseSizeX;
    PressGesture? pressGesture;
    PanGesture? panGesture;
    SoloModeCamera? soloModeCamera;
    float colliderSizeX;
    bool isCameraMoving;
    bool setUp;
    bool firstFrameSeen;

    EventHandler? touchHandler;
    SoloModeCamera.CameraAction? startHandler, stopHandler, sizeHandler;

    public float ColliderSizeX => colliderSizeX;
    public bool ShadeMoving => shadeMoving;

    /// <summary>The width of the touch area in world units, as the camera maps touches on it.</summary>
    public float OverviewWorldWidth => GetComponent<BoxCollider2D>()?.bounds.size.x ?? 0f;

    float Ratio => (guitarModel?.soloModeSmallGuitarHeight ?? 0.095f) / SoloModeCamera.backgroundHeight;

    void SetUp()
    {
        if (setUp) return;
        setUp = true;
        guitarModel ??= FindObjectOfType<GuitarModel>();
        soloModeCamera = FindObjectOfType<SoloModeCamera>();
        pressGesture = GetComponent<PressGesture>();
        panGesture = GetComponent<PanGesture>();
        colliderSizeX = GetComponent<BoxCollider2D>()?.size.x ?? 0f;
        shade ??= transform.Find("Shade")?.gameObject.GetComponent<SpriteRenderer>();
        if (shade is null) return;
        shadeBaseSizeX = shade.size.x;
        RefreshShadeSize();
    }

    /// <summary>Sizes the shade to the visible window, shrunk as much as the whole guitar is.</summary>
    public void RefreshShadeSize()
    {
        Camera? main = Camera.main;
        if (shade is null || main is null || shadeBaseSizeX <= 0f) return;
        float s = 2f * main.orthographicSize * (Ratio / shadeBaseSizeX * main.aspect);
        Vector3 scale = shade.transform.localScale;
        shade.transform.localScale = new Vector3(s, s, scale.z);
        shadeSizeX = shadeBaseSizeX * s;
    }

    protected override void OnEnable()
    {
        SetUp();
        if (soloModeCamera is not null)
        {
            touchHandler ??= soloModeCamera.SmallGuitarGesturesHandler;
            if (pressGesture is not null) pressGesture.Pressed += touchHandler;
            if (panGesture is not null) panGesture.Panned += touchHandler;
        }
        SoloModeCamera.OnCameraStartMoving += startHandler ??= CameraStartMoving;
        SoloModeCamera.OnCameraStopMoving += stopHandler ??= CameraStopMoving;
        SoloModeCamera.OnCameraSizeChange += sizeHandler ??= RefreshShadeSize;
        if (firstFrameSeen) UpdateShade();
    }

    // The first follow starts with the scene's first frame, once the camera has taken its place.
    protected override void Start()
    {
        firstFrameSeen = true;
        UpdateShade();
    }

    protected override void OnDisable()
    {
        if (touchHandler is not null)
        {
            if (pressGesture is not null) pressGesture.Pressed -= touchHandler;
            if (panGesture is not null) panGesture.Panned -= touchHandler;
        }
        SoloModeCamera.OnCameraStartMoving -= startHandler;
        SoloModeCamera.OnCameraStopMoving -= stopHandler;
        SoloModeCamera.OnCameraSizeChange -= sizeHandler;
        shadeMoving = false;
    }

    void CameraStartMoving() => UpdateShade();
    void CameraStopMoving() => isCameraMoving = false;

    public void UpdateShade()
    {
        if (shadeMoving || !isActiveAndEnabled || shade is null) return;
        shadeMoving = true;
        StartCoroutine(MoveShade());
    }

    IEnumerator MoveShade()
    {
        isCameraMoving = true;
        Transform t = shade!.transform;
        shadePosition = t.localPosition;
        while (true)
        {
            // Read every frame: a resized window resizes the shade while it follows.
            float limit = MathF.Max(0f, colliderSizeX * 0.5f - shadeSizeX * 0.5f);
            shadePosition.x = Mathf.Clamp(transform.position.x * Ratio, -limit, limit);
            t.localPosition = shadePosition;
            if (!isCameraMoving) break;
            yield return null;
        }
        shadeMoving = false;
    }
}
