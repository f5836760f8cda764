namespace Velmora.Platform;

/// <summary>
/// Root of interface elements. On a screen-space canvas the children's positions are canvas units: the
/// origin is the middle of the view, y up, and one unit is <see cref="scaleFactor"/> pixels; its renderers
/// are drawn over every camera's picture in hierarchy order (parents first, then children in sibling
/// order), and its touch areas are hit before any camera's. A world-space canvas is an ordinary object.
/// </summary>
public sealed class Canvas : Component
{
    static readonly List<Canvas> enabledCanvases = new(4);

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public float scaleFactor = 1f;
    public float referencePixelsPerUnit = 100f;
    /// <summary>Screen-space canvases with a higher order draw over, and are hit before, those with a lower one.</summary>
    public int sortingOrder;
    public Camera? worldCamera;
    public float planeDistance = 100f;

    internal static List<Canvas> Enabled => enabledCanvases;

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (Transform? t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform? t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is Canvas c) root = c;
            return root;
        }
    }

    public bool isScreenSpace => renderMode != RenderMode.WorldSpace;

    /// <summary>The view's size in canvas units.</summary>
    public Vector2 size => scaleFactor > 0 ? new Vector2(Screen.width / scaleFactor, Screen.height / scaleFactor) : Vector2.zero;

    /// <summary>Canvas point (in the canvas object's local units) to view pixels, origin bottom-left.</summary>
    public Vector2 CanvasToScreen(Vector2 local) => new(Screen.width * 0.5f + local.x * scaleFactor, Screen.height * 0.5f + local.y * scaleFactor);

    public Vector2 ScreenToCanvas(Vector2 screen) =>
        scaleFactor > 0 ? new Vector2((screen.x - Screen.width * 0.5f) / scaleFactor, (screen.y - Screen.height * 0.5f) / scaleFactor) : Vector2.zero;

    protected override void OnEnable()
    {
        if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
    }

    protected override void OnDisable() => enabledCanvases.Remove(this);

    /// <summary>The screen-space root canvas an object is drawn on, or null for world objects.</summary>
    internal static Canvas? ScreenCanvasOf(GameObject go)
    {
        Canvas? found = null;
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            List<Component> list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Canvas c && c.isActiveAndEnabled) { found = c; break; }
        }
        return found is not null && found.isScreenSpace ? found : null;
    }

    internal static void Reset() => enabledCanvases.Clear();
}
