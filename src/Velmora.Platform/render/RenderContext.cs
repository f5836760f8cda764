namespace Velmora.Platform;

/// <summary>One camera's projection, precomputed for the frame, and the draw list it fills.</summary>
public readonly struct RenderContext
{
    public readonly Camera camera;
    public readonly DrawList list;
    public readonly int cameraOrder;
    readonly float camX, camY, camZ, cos, sin, halfH, tanHalf, aspect, width, height;
    readonly bool ortho;
    readonly bool onCanvas;
    readonly Matrix2D toCanvas;
    readonly float canvasScale;
    // What is drawn at all: the view, or for a camera drawing over the window, the whole window around it.
    readonly float cullLeft, cullTop, cullRight, cullBottom;

    /// <summary>A screen-space canvas: canvas units around the middle of the view.</summary>
    public RenderContext(Canvas canvas, DrawList list, int cameraOrder)
    {
        camera = null!;
        this.list = list;
        this.cameraOrder = cameraOrder;
        onCanvas = true;
        toCanvas = canvas.transform.worldToLocalMatrix;
        canvasScale = canvas.scaleFactor;
        width = Screen.width;
        height = Screen.height;
        cullLeft = cullTop = 0;
        cullRight = width;
        cullBottom = height;
        ortho = true;
        camX = camY = camZ = sin = tanHalf = 0;
        cos = halfH = aspect = 1;
    }

    public RenderContext(Camera camera, DrawList list, int cameraOrder)
    {
        this.camera = camera;
        this.list = list;
        this.cameraOrder = cameraOrder;
        onCanvas = false;
        toCanvas = Matrix2D.identity;
        canvasScale = 1;
        Vector3 p = camera.transform.position;
        camX = p.x; camY = p.y; camZ = p.z;
        float rz = -camera.transform.eulerAngles.z * Mathf.Deg2Rad;
        cos = MathF.Cos(rz); sin = MathF.Sin(rz);
        ortho = camera.orthographic;
        halfH = camera.orthographicSize;
        tanHalf = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        aspect = camera.aspect;
        width = camera.pixelWidth;
        height = camera.pixelHeight;
        cullLeft = cullTop = 0;
        cullRight = width;
        cullBottom = height;
        if (camera.drawOverWindow)
        {
            Rect view = Screen.viewport;
            cullLeft = -view.x;
            cullRight = Screen.windowWidth - view.x;
            cullTop = -(Screen.windowHeight - view.y - view.height);
            cullBottom = cullTop + Screen.windowHeight;
        }
    }

    /// <summary>World point to draw-list pixels (origin top-left, y down).</summary>
    public Vector2 ToPixels(Vector3 world) => ToPixels(new Vector2(world.x, world.y), world.z);

    public Vector2 ToPixels(Vector2 world, float z)
    {
        if (onCanvas)
        {
            Vector2 local = toCanvas.MultiplyPoint(world);
            return new Vector2(width * 0.5f + local.x * canvasScale, height * 0.5f - local.y * canvasScale);
        }
        float dx = world.x - camX, dy = world.y - camY;
        float lx = dx * cos - dy * sin, ly = dx * sin + dy * cos;
        float half = ortho ? halfH : MathF.Max(z - camZ, 1e-4f) * tanHalf;
        float sx = (lx / (half * aspect) * 0.5f + 0.5f) * width;
        float sy = (ly / half * 0.5f + 0.5f) * height;
        return new Vector2(sx, height - sy);
    }

    /// <summary>Pixels per world unit at a world depth.</summary>
    public float PixelsPerUnit(float worldZ)
    {
        if (onCanvas) return canvasScale * MathF.Sqrt(MathF.Abs(toCanvas.determinant));
        float half = ortho ? halfH : MathF.Max(worldZ - camZ, 1e-4f) * tanHalf;
        return half > 0 ? height / (2f * half) : 0f;
    }

    /// <summary>True when the point is in front of a perspective camera (always for orthographic).</summary>
    public bool InFront(float worldZ) => ortho || worldZ - camZ > camera.nearClipPlane;

    public bool OnCanvas => onCanvas;

    /// <summary>The renderer's draw-list key; on a screen-space canvas hierarchy order alone decides.</summary>
    public int SortKeyOf(Renderer r) => onCanvas ? 0 : DrawList.SortKey(r.sortingLayerValue, r.sortingOrder);

    /// <summary>
    /// Adds the rectangle (x0, y0)–(x1, y1) of a renderer's local space as a quad, unless it is behind
    /// the camera or wholly off the view.
    /// </summary>
    public void AddRectQuad(Renderer r, float x0, float y0, float x1, float y1, Color tint, Texture2D? texture, Rect uv)
    {
        Matrix2D m = r.transform.localToWorldMatrix;
        float z = m.tz;
        if (!InFront(z)) return;
        Vector2 tl = ToPixels(m.MultiplyPoint(new Vector2(x0, y1)), z);
        Vector2 tr = ToPixels(m.MultiplyPoint(new Vector2(x1, y1)), z);
        Vector2 br = ToPixels(m.MultiplyPoint(new Vector2(x1, y0)), z);
        Vector2 bl = ToPixels(m.MultiplyPoint(new Vector2(x0, y0)), z);
        if (!RenderMath.QuadOnView(tl, tr, br, bl, cullLeft, cullTop, cullRight, cullBottom)) return;
        list.AddQuad(SortKeyOf(r), tl, tr, br, bl, tint, texture, uv);
    }

    public float ViewWidth => width;
    public float ViewHeight => height;
}
