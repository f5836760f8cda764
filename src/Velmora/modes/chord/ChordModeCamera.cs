using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// Holds the chord-mode camera so that exactly the background's width, 20.48 units, is visible across; a
/// window flatter than 16:9 keeps the height of a 16:9 view and shows more than the width instead, so the
/// header, the chord buttons and the strings still fit above one another.
/// </summary>
public sealed class ChordModeCamera : Component
{
    public const float backgroundWidth = 20.48f;
    public const float backgroundHeight = 15.36f;
    public static readonly Vector3 initPosition = new(0f, -2.2f, -100f);
    /// <summary>The flattest view that still shows only the background's width.</summary>
    public const float WIDEST_ASPECT = 16f / 9f;

    public Camera? cameraMain;
    float appliedAspect = -1f;

    protected override void Awake() => cameraMain ??= GetComponent<Camera>();

    protected override void Start() => Apply();

    /// <summary>A resized window keeps the same width of the scene in view.</summary>
    protected override void Update()
    {
        if (cameraMain is not null && cameraMain.aspect != appliedAspect) Apply();
    }

    public void Apply()
    {
        if (cameraMain is null) return;
        float aspect = cameraMain.aspect > 0f ? cameraMain.aspect : 16f / 9f;
        appliedAspect = cameraMain.aspect;
        cameraMain.orthographic = true;
        cameraMain.orthographicSize = SizeFor(aspect);
        transform.position = initPosition;
    }

    /// <summary>Half the visible height for a view of that aspect.</summary>
    public static float SizeFor(float aspect) => 1f / MathF.Min(aspect, WIDEST_ASPECT) * backgroundWidth * 0.5f;
}
