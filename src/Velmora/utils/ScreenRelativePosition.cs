using System.Collections;
using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>
/// Keeps an object at an edge (or the centre) of the main camera's view, by its renderer's bounds. It
/// places the object once when it first becomes active; with <see cref="enabledWhilePlaying"/> it follows
/// every change of its settings and of the camera. A resize of the window re-places it in any case.
/// </summary>
public class ScreenRelativePosition : Component
{
    /// <summary>The vertical placement.</summary>
    public enum HorizontalEdge { CENTER = 0, TOP = 1, BOTTOM = 2, NONE = 3 }

    /// <summary>The horizontal placement.</summary>
    public enum VerticalEdge { CENTER = 0, LEFT = 1, RIGHT = 2, NONE = 3 }

    public HorizontalEdge horizontalEdge = HorizontalEdge.NONE;
    public float horizontalMargin;
    public VerticalEdge verticalEdge = VerticalEdge.NONE;
    public float verticalMargin;
    public bool enabledWhilePlaying;
    public Renderer? renderer;

    HorizontalEdge _horizontalEdge;
    VerticalEdge _verticalEdge;
    float _horizontalMargin, _verticalMargin;
    Vector3 cameraPosition;
    float cameraSize, cameraAspect;
    float leftX, rightX, bottomY, topY;
    Vector3 newPosition;
    Camera? mainCamera;
    Transform? mainCameraTransform;
    bool placed;
    Action? layoutHandler;
    ScreenLayout? layout;

    protected override void Awake()
    {
        layout = ScreenLayout.Current;
        layout.OnLayoutChange += layoutHandler ??= OnLayoutChange;
    }

    protected override void OnDestroy()
    {
        if (layout is not null && layoutHandler is not null) layout.OnLayoutChange -= layoutHandler;
    }

    protected override void OnEnable()
    {
        if (!placed)
        {
            renderer ??= GetComponent<Renderer>();
            StartCoroutine(PlaceAtEndOfFrame());
        }
        else if (CameraChanged() || isDirty())
        {
            // Woken after the view changed shape while it slept.
            RefreshPosition();
        }
    }

    IEnumerator PlaceAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        RefreshPosition();
    }

    protected override void LateUpdate()
    {
        if (isDirty() || CameraChanged()) RefreshPosition();
        if (!enabledWhilePlaying) enabled = false;
    }

    void OnLayoutChange()
    {
        if (gameObject.activeInHierarchy) RefreshPosition();
        // Asleep in a hidden object: switched on again, it re-places itself when the object shows.
        else enabled = true;
    }

    /// <summary>True if an edge or a margin differs from the one used at the last placement.</summary>
    public bool isDirty() =>
        _horizontalEdge != horizontalEdge || _verticalEdge != verticalEdge ||
        _horizontalMargin != horizontalMargin || _verticalMargin != verticalMargin;

    bool CameraChanged()
    {
        Camera? cam = MainCamera();
        if (cam is null) return false;
        return !placed || cam.transform.position != cameraPosition || cam.orthographicSize != cameraSize || cam.aspect != cameraAspect;
    }

    Camera? MainCamera()
    {
        if (!IsAlive(mainCamera) || !mainCamera!.isActiveAndEnabled)
        {
            mainCamera = Camera.main;
            mainCameraTransform = mainCamera?.transform;
        }
        return mainCamera;
    }

    /// <summary>Places the object now for the camera's current view.</summary>
    public void RefreshPosition()
    {
        Camera? cam = MainCamera();
        if (cam is null || mainCameraTransform is null) return;
        _horizontalEdge = horizontalEdge;
        _verticalEdge = verticalEdge;
        _horizontalMargin = horizontalMargin;
        _verticalMargin = verticalMargin;
        cameraPosition = mainCameraTransform.position;
        cameraSize = cam.orthographicSize;
        cameraAspect = cam.aspect;
        placed = true;
        MeasureRenderer();

        float s = cameraSize, a = cameraAspect;
        newPosition = transform.position;
        // The edges are measured from the object's own position, so an off-centre renderer still meets its edge;
        // an axis without an edge stays where it is, camera and all.
        switch (horizontalEdge)
        {
            case HorizontalEdge.CENTER: newPosition.y = horizontalMargin + cameraPosition.y; break;
            case HorizontalEdge.TOP: newPosition.y = s - horizontalMargin - topY + cameraPosition.y; break;
            case HorizontalEdge.BOTTOM: newPosition.y = horizontalMargin - s - bottomY + cameraPosition.y; break;
        }
        switch (verticalEdge)
        {
            case VerticalEdge.CENTER: newPosition.x = verticalMargin + cameraPosition.x; break;
            case VerticalEdge.LEFT: newPosition.x = verticalMargin - a * s - leftX + cameraPosition.x; break;
            case VerticalEdge.RIGHT: newPosition.x = a * s - verticalMargin - rightX + cameraPosition.x; break;
        }
        if (newPosition != transform.position) transform.position = newPosition;
    }

    /// <summary>The renderer's edges against the object's own position, so a placement never depends on the last one.</summary>
    void MeasureRenderer()
    {
        if (renderer is null || !IsAlive(renderer))
        {
            leftX = rightX = bottomY = topY = 0f;
            return;
        }
        Bounds b = RendererBounds.Of(renderer);
        Vector3 p = transform.position;
        leftX = b.min.x - p.x;
        rightX = b.max.x - p.x;
        bottomY = b.min.y - p.y;
        topY = b.max.y - p.y;
    }
}
