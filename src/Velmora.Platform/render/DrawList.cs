namespace Velmora.Platform;

/// <summary>What one draw command draws.</summary>
public enum DrawKind : byte
{
    /// <summary>A textured or plain quad: four corners p0..p3 (clockwise from top-left), uv rect, colour.</summary>
    Quad,
    /// <summary>
    /// A thick polyline: <see cref="DrawCommand.first"/>..+<see cref="DrawCommand.count"/> of the point buffers,
    /// each point with its full width in pixels and its colour. With a texture, u runs from uv.x at the first
    /// point to uv.x + uv.width at the last (by length; repeat beyond 0…1) and v from uv.y to uv.y + uv.height
    /// across the line.
    /// </summary>
    Line,
    /// <summary>
    /// Text with a line height in pixels in <see cref="DrawCommand.size"/>; p0.y is the top of the first line
    /// and p0.x the left edge, centre or right edge of every line as <see cref="DrawCommand.align"/> says.
    /// Lines are split at '\n' and spaced by <see cref="DrawCommand.lineSpacing"/> line heights.
    /// </summary>
    Text,
    /// <summary>A filled circle at p0 with radius <see cref="DrawCommand.size"/>.</summary>
    Circle,
}

/// <summary>One primitive in screen pixels, origin top-left, y down (the backends' convention).</summary>
public struct DrawCommand
{
    public DrawKind kind;
    public int sortKey;
    /// <summary>Which camera drew it, in drawing order; a later camera's picture lies over an earlier one's.</summary>
    public int camera;
    public int sequence;
    public Vector2 p0, p1, p2, p3;
    /// <summary>Texture rectangle in 0…1 texture coordinates (x, y from the top-left, width, height).</summary>
    public Rect uv;
    /// <summary>
    /// Texture coordinates of the quad's corners p0..p3 (0…1 from the top-left; beyond 1 repeats). Rectangular
    /// quads have them from <see cref="uv"/>; cut shapes (radial fills) have their own. Backends draw quads with these.
    /// </summary>
    public Vector2 t0, t1, t2, t3;
    public Texture2D? texture;
    public Color color;
    public int first;
    public int count;
    public float size;
    public string? text;
    public TextAlign align;
    public float lineSpacing;
}

/// <summary>How a text command lines up with its anchor.</summary>
public enum TextAlign : byte { Left, Center, Right }

/// <summary>
/// The frame's picture: primitives sorted by sorting layer, order in layer and submission, in screen
/// pixels. Its buffers grow to the largest frame and are then reused, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    DrawCommand[] commands = new DrawCommand[256];
    Vector2[] points = new Vector2[1024];
    float[] widths = new float[1024];
    Color[] colors = new Color[1024];
    int commandCount;
    int pointCount;
    bool sorted;

    /// <summary>Background colour the backend clears to.</summary>
    public Color clearColor = new(0.06f, 0.06f, 0.08f, 1f);

    /// <summary>
    /// Where the picture goes in the window, in window pixels from the top-left. Coordinates of the
    /// commands are relative to it; backends translate by its corner and clip to it.
    /// </summary>
    public Rect viewport;

    /// <summary>Bit i set: commands of camera i are drawn over the whole window, not cut at the viewport.</summary>
    public ulong windowCameras;

    /// <summary>Whether the commands of camera <paramref name="camera"/> go beyond the viewport.</summary>
    public bool DrawsOverWindow(int camera) => camera is >= 0 and < 64 && (windowCameras & (1UL << camera)) != 0;

    /// <summary>The camera index stamped on commands added from now on.</summary>
    public int cameraOrder;

    public int Count => commandCount;
    public int PointCount => pointCount;

    /// <summary>Commands in drawing order (sorted on first access after a change).</summary>
    public ReadOnlySpan<DrawCommand> Commands
    {
        get
        {
            if (!sorted) Sort();
            return new ReadOnlySpan<DrawCommand>(commands, 0, commandCount);
        }
    }

    public ReadOnlySpan<Vector2> Points => new(points, 0, pointCount);
    public ReadOnlySpan<float> Widths => new(widths, 0, pointCount);
    public ReadOnlySpan<Color> PointColors => new(colors, 0, pointCount);

    public void Clear()
    {
        for (int i = 0; i < commandCount; i++) { commands[i].texture = null; commands[i].text = null; }
        commandCount = 0;
        pointCount = 0;
        sorted = true;
    }

    /// <summary>Sort key from a layer (−32768…32767) and an order in layer (−32768…32767).</summary>
    public static int SortKey(int layer, int order) => (Math.Clamp(layer, short.MinValue, short.MaxValue) << 16) + Math.Clamp(order, short.MinValue, short.MaxValue);

    public void AddQuad(int sortKey, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, Texture2D? texture, Rect uv)
    {
        ref DrawCommand c = ref Next();
        c.kind = DrawKind.Quad; c.sortKey = sortKey;
        c.p0 = p0; c.p1 = p1; c.p2 = p2; c.p3 = p3;
        c.color = color; c.texture = texture; c.uv = uv;
        c.t0 = new Vector2(uv.x, uv.y); c.t1 = new Vector2(uv.x + uv.width, uv.y);
        c.t2 = new Vector2(uv.x + uv.width, uv.y + uv.height); c.t3 = new Vector2(uv.x, uv.y + uv.height);
    }

    /// <summary>A quad (or a triangle, with p3 = p2) whose corners carry their own texture coordinates.</summary>
    public void AddQuad(int sortKey, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color color, Texture2D? texture)
    {
        ref DrawCommand c = ref Next();
        c.kind = DrawKind.Quad; c.sortKey = sortKey;
        c.p0 = p0; c.p1 = p1; c.p2 = p2; c.p3 = p3;
        c.t0 = t0; c.t1 = t1; c.t2 = t2; c.t3 = t3;
        float minU = MathF.Min(MathF.Min(t0.x, t1.x), MathF.Min(t2.x, t3.x)), maxU = MathF.Max(MathF.Max(t0.x, t1.x), MathF.Max(t2.x, t3.x));
        float minV = MathF.Min(MathF.Min(t0.y, t1.y), MathF.Min(t2.y, t3.y)), maxV = MathF.Max(MathF.Max(t0.y, t1.y), MathF.Max(t2.y, t3.y));
        c.uv = new Rect(minU, minV, maxU - minU, maxV - minV);
        c.color = color; c.texture = texture;
    }

    /// <summary>Starts a polyline; add its points with <see cref="AddLinePoint"/>.</summary>
    public void BeginLine(int sortKey, Texture2D? texture, Rect uv)
    {
        ref DrawCommand c = ref Next();
        c.kind = DrawKind.Line; c.sortKey = sortKey; c.texture = texture; c.uv = uv;
        c.first = pointCount; c.count = 0; c.color = Color.white;
    }

    /// <summary>Adds a point to the line begun with <see cref="BeginLine"/>.</summary>
    public void AddLinePoint(Vector2 p, float width, Color color)
    {
        if (pointCount == points.Length)
        {
            Array.Resize(ref points, points.Length * 2);
            Array.Resize(ref widths, widths.Length * 2);
            Array.Resize(ref colors, colors.Length * 2);
        }
        points[pointCount] = p; widths[pointCount] = width; colors[pointCount] = color;
        pointCount++;
        commands[commandCount - 1].count++;
    }

    public void AddText(int sortKey, string text, Vector2 topLeft, float pixelSize, Color color, TextAlign align = TextAlign.Left, float lineSpacing = 1f)
    {
        ref DrawCommand c = ref Next();
        c.kind = DrawKind.Text; c.sortKey = sortKey; c.text = text; c.p0 = topLeft; c.size = pixelSize; c.color = color; c.align = align; c.lineSpacing = lineSpacing;
    }

    public void AddCircle(int sortKey, Vector2 center, float radius, Color color)
    {
        ref DrawCommand c = ref Next();
        c.kind = DrawKind.Circle; c.sortKey = sortKey; c.p0 = center; c.size = radius; c.color = color;
    }

    ref DrawCommand Next()
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref DrawCommand c = ref commands[commandCount];
        c = default;
        c.camera = cameraOrder;
        c.sequence = commandCount;
        commandCount++;
        sorted = false;
        return ref c;
    }

    void Sort()
    {
        // Insertion sort: stable, no allocation, and nearly sorted lists (renderers in layer order) are fast.
        for (int i = 1; i < commandCount; i++)
        {
            DrawCommand item = commands[i];
            int j = i - 1;
            while (j >= 0 && Before(ref item, ref commands[j]))
            {
                commands[j + 1] = commands[j];
                j--;
            }
            commands[j + 1] = item;
        }
        sorted = true;
    }

    static bool Before(ref DrawCommand a, ref DrawCommand b)
    {
        if (a.camera != b.camera) return a.camera < b.camera;
        if (a.sortKey != b.sortKey) return a.sortKey < b.sortKey;
        return a.sequence < b.sequence;
    }
}
