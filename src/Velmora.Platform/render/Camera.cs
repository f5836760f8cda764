namespace Velmora.Platform;

/// <summary>
/// Shows the scene's plane in the view. Orthographic: <see cref="orthographicSize"/> is half the visible
/// height in world units; perspective: <see cref="fieldOfView"/> is the vertical angle and a point's
/// distance is its z minus the camera's z. The camera looks along +z (smaller z is nearer) and may be
/// rotated about z. Screen points are view pixels, origin bottom-left, y up; a screen point's z is the
/// distance from the camera.
/// </summary>
public sealed class Camera : Component
{
    static readonly List<Camera> enabledCameras = new(4);
    static long serials;

    internal readonly long serial = ++serials;
    float? aspectOverride;

    public bool orthographic = true;
    public float orthographicSize = 5f;
    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.06f, 0.06f, 0.08f, 1f);
    /// <summary>Cameras draw in increasing depth; a touch goes to the deepest camera's objects first.</summary>
    public float depth;
    /// <summary>Bit mask of object layers this camera shows and hit-tests (all by default).</summary>
    public int cullingMask = -1;
    /// <summary>When set, the camera clears the view to its background colour (the first camera always does).</summary>
    public bool clearToBackground = true;
    /// <summary>
    /// When set, what this camera draws is not cut at the view's edges: with a portrait view in a wider
    /// window it goes on over the sides, at the view's own scale (a backdrop instead of bare bars).
    /// </summary>
    public bool drawOverWindow;

    /// <summary>The camera tagged "MainCamera", or else the first enabled camera; null when there is none.</summary>
    public static Camera? main
    {
        get
        {
            for (int i = 0; i < enabledCameras.Count; i++) if (enabledCameras[i].gameObject.tag == "MainCamera") return enabledCameras[i];
            return enabledCameras.Count > 0 ? enabledCameras[0] : null;
        }
    }

    public static int allCamerasCount => enabledCameras.Count;

    /// <summary>Fills <paramref name="into"/> with the enabled cameras; returns how many.</summary>
    public static int GetAllCameras(List<Camera> into)
    {
        into.Clear();
        into.AddRange(enabledCameras);
        return into.Count;
    }

    internal static List<Camera> Enabled => enabledCameras;

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    public Rect pixelRect => new(0, 0, pixelWidth, pixelHeight);

    /// <summary>Width over height of the view, unless set.</summary>
    public float aspect
    {
        get => aspectOverride ?? (pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f);
        set => aspectOverride = value;
    }

    /// <summary>The aspect follows the screen again after it was set by hand.</summary>
    public void ResetAspect() => aspectOverride = null;

    protected override void OnEnable()
    {
        if (!enabledCameras.Contains(this)) enabledCameras.Add(this);
    }

    protected override void OnDisable() => enabledCameras.Remove(this);

    /// <summary>Half the visible height at a distance in front of the camera.</summary>
    public float HalfHeightAt(float distance) =>
        orthographic ? orthographicSize : MathF.Max(distance, 1e-4f) * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>Screen pixels per world unit at a distance in front of the camera.</summary>
    public float PixelsPerUnit(float distance = 10f)
    {
        float h = HalfHeightAt(distance);
        return h > 0 ? pixelHeight / (2f * h) : 0f;
    }

    /// <summary>Window pixels from the bottom left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 cam = transform.position;
        float rz = -transform.eulerAngles.z * Mathf.Deg2Rad;
        float dx = world.x - cam.x, dy = world.y - cam.y, dz = world.z - cam.z;
        float cos = MathF.Cos(rz), sin = MathF.Sin(rz);
        float lx = dx * cos - dy * sin, ly = dx * sin + dy * cos;
        float half = HalfHeightAt(dz);
        float w = pixelWidth, h = pixelHeight;
        return new Vector3((lx / (half * aspect) * 0.5f + 0.5f) * w, (ly / half * 0.5f + 0.5f) * h, dz);
    }

    /// <summary>The world point under window pixels (from the bottom left), <c>screen.z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector3 cam = transform.position;
        float half = HalfHeightAt(screen.z);
        float w = pixelWidth, h = pixelHeight;
        float lx = (screen.x / w - 0.5f) * 2f * half * aspect;
        float ly = (screen.y / h - 0.5f) * 2f * half;
        float rz = transform.eulerAngles.z * Mathf.Deg2Rad;
        float cos = MathF.Cos(rz), sin = MathF.Sin(rz);
        return new Vector3(cam.x + lx * cos - ly * sin, cam.y + lx * sin + ly * cos, cam.z + screen.z);
    }

    /// <summary>Viewport points run 0…1 across the view, origin bottom-left.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 s = WorldToScreenPoint(world);
        return new Vector3(s.x / pixelWidth, s.y / pixelHeight, s.z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(new Vector3(viewport.x * pixelWidth, viewport.y * pixelHeight, viewport.z));
    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.x / pixelWidth, screen.y / pixelHeight, screen.z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.x * pixelWidth, viewport.y * pixelHeight, viewport.z);

    /// <summary>The world point under a screen point on the plane at world depth <paramref name="worldZ"/>.</summary>
    public Vector3 ScreenToWorldPointOnPlane(Vector2 screen, float worldZ) => ScreenToWorldPoint(new Vector3(screen.x, screen.y, worldZ - transform.position.z));

    internal bool Shows(GameObject go) => (cullingMask & (1 << (go.layer & 31))) != 0;

    internal static void Reset() => enabledCameras.Clear();
}
