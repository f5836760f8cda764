using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// Fits the guitar's width to the view: the guitar is lowered by half the visible height (plus a margin)
/// and the camera's angle is opened until the guitar fills the view from side to side. It fits again
/// whenever the guitar refreshes its view or the view changes size.
/// </summary>
public sealed class CameraController : Component
{
    public delegate void CameraAction();

    /// <summary>Raised after every fit; the background sizes itself from it.</summary>
    public static event CameraAction? OnUpdate;

    [SerializeField] Camera? camera;

    /// <summary>The scene's guitar and the width of its strings' field, in world units.</summary>
    public Transform? guitarController;
    public float guitarWidth = 8f;

    int screenWidth, screenHeight;

    public Camera? mainCamera => camera ??= GetComponent<Camera>();

    protected override void OnEnable()
    {
        screenWidth = Screen.width;
        screenHeight = Screen.height;
    }

    protected override void LateUpdate()
    {
        if (Screen.width == screenWidth && Screen.height == screenHeight) return;
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        UpdateFieldOfView();
    }

    /// <summary>Places the guitar and sets the camera so the guitar's width fills the view's width.</summary>
    public void UpdateFieldOfView()
    {
        Camera? cam = mainCamera;
        if (cam is null || guitarController is null) return;
        float width = guitarWidth;
        float aspect = cam.aspect;
        bool bigScreen = GamePresentation.IsBigScreen;
        float margin = !bigScreen && aspect > 0.6f ? 1.5f : 0.5f;
        float halfHeight = width / aspect * 0.5f;

        Vector3 p = guitarController.position;
        guitarController.position = new Vector3(p.x, -halfHeight - margin, p.z);
        if (cam.orthographic)
        {
            cam.orthographicSize = halfHeight;
        }
        else
        {
            float distance = MathF.Max(p.z - cam.transform.position.z, 1e-3f);
            cam.fieldOfView = 2f * MathF.Atan(halfHeight / distance) * Mathf.Rad2Deg;
        }
        OnUpdate?.Invoke();
    }

    internal static void ResetStatics() => OnUpdate = null;
}
