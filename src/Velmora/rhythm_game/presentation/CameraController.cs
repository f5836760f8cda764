using Velmora.GuitarGame.UI;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// Fits the guitar's width to the view: the guitar is lowered by half the visible height (plus a margin)
/// and the camera's angle (or, for a flat camera, its size) is opened until the guitar fills the view
/// from side to side. It fits again whenever the guitar refreshes its view or the view changes size.
/// </summary>
public sealed class CameraController : Component
{
    public delegate void CameraAction();

    /// <summary>Raised after every fit; the background sizes itself from it.</summary>
    public static event CameraAction? OnUpdate;

    [SerializeField] Camera? camera;

    /// <summary>The scene's guitar; its width is the width to fit.</summary>
    public GuitarController? guitarController;
    /// <summary>The object that is lowered; the guitar's own when none is set.</summary>
    public Transform? guitarTransform;
    /// <summary>The width to fit when there is no guitar, or to fit instead of the guitar's own (0: the guitar's).</summary>
    public float guitarWidth;
    /// <summary>How far above its lower edge the guitar's origin lies (0 when the origin is the lower edge).</summary>
    public float guitarBaseY;
    /// <summary>Cameras that show the same view (a backdrop camera): they take the fitted size.</summary>
    public Camera[] followers = Array.Empty<Camera>();

    int screenWidth, screenHeight;
    GuitarController.GuitarDelegate? refreshHandler;

    public Camera? mainCamera => camera ??= GetComponent<Camera>();

    protected override void OnEnable()
    {
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        if (guitarController is not null) guitarController.OnViewDidRefresh += refreshHandler ??= UpdateFieldOfView;
    }

    protected override void OnDisable()
    {
        if (guitarController is not null && refreshHandler is not null) guitarController.OnViewDidRefresh -= refreshHandler;
    }

    protected override void LateUpdate()
    {
        if (Screen.width == screenWidth && Screen.height == screenHeight) return;
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        UpdateFieldOfView();
    }

    /// <summary>The width being fitted: the set width, else the guitar's.</summary>
    public float FitWidth => guitarWidth > 0f ? guitarWidth : guitarController?.Width ?? 0f;

    /// <summary>Places the guitar and sets the camera so the guitar's width fills the view's width.</summary>
    public void UpdateFieldOfView()
    {
        Camera? cam = mainCamera;
        Transform? guitar = guitarTransform ?? guitarController?.transform;
        float width = FitWidth;
        if (cam is null || guitar is null || width <= 0f) return;
        float aspect = cam.aspect;
        bool bigScreen = GamePresentation.IsBigScreen;
        float margin = !bigScreen && aspect > 0.6f ? 1.5f : 0.5f;
        float halfHeight = width / aspect * 0.5f;

        Vector3 p = guitar.position;
        Vector3 eye = cam.transform.position;
        guitar.position = new Vector3(p.x, eye.y - halfHeight - margin + guitarBaseY, p.z);
        if (cam.orthographic)
        {
            cam.orthographicSize = halfHeight;
        }
        else
        {
            float distance = MathF.Max(p.z - eye.z, 1e-3f);
            cam.fieldOfView = 2f * MathF.Atan(halfHeight / distance) * Mathf.Rad2Deg;
        }
        for (int i = 0; i < followers.Length; i++)
        {
            followers[i].orthographic = cam.orthographic;
            followers[i].orthographicSize = cam.orthographicSize;
            followers[i].fieldOfView = cam.fieldOfView;
        }
        OnUpdate?.Invoke();
    }

    internal static void ResetStatics() => OnUpdate = null;
}
