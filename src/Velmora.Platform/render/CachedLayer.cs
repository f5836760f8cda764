namespace Velmora.Platform;

/// <summary>
/// The bottom of the picture that stays put: the longest run of a frame's first commands that has been the
/// same for the last few frames (the same primitives in the same places and colours, the same texture
/// contents and text, the same view). A backend keeps it as one picture, drawn with a single copy and drawn
/// anew only when part of it changes. On a software renderer a frame costs what it fills, and a scene's
/// backdrop and boards, drawn layer over layer, are most of that. Nothing is kept while the run is small
/// (a copy of the window costs a little less than one full-window layer) or still changing.
/// </summary>
public sealed class CachedLayer
{
    /// <summary>Frames in a row a command must stay the same before it is kept.</summary>
    public const int SteadyFrames = 3;
    /// <summary>
    /// Frames in a row that commands over a kept picture must stay the same before the picture is drawn anew
    /// to take them in: what moves now and then (a shaking camera) would otherwise have it drawn again and again.
    /// </summary>
    public const int GrowFrames = 30;
    /// <summary>
    /// Fill, in windows, that the kept commands must reach: the copy costs about one unblended window, so it
    /// pays once what it stands for fills a window or more.
    /// </summary>
    public const float MinFill = 1f;
    /// <summary>Fill, in windows, that newly steady commands must add before the picture is drawn again to take them in.</summary>
    public const float MinGrowth = 0.1f;

    DrawCommand[] previous = new DrawCommand[256];
    int[] versions = new int[256];
    // Frames in a row that command i, and every command before it, has stayed the same.
    int[] steadyFor = new int[256];
    Vector2[] points = new Vector2[1024];
    float[] widths = new float[1024];
    Color[] colors = new Color[1024];
    int previousCount;
    Rect previousViewport;
    ulong previousWindowCameras;
    Color previousClear;
    int previousWidth = -1, previousHeight = -1;
    int frame, madeAt, wait = SteadyFrames;

    /// <summary>How many of this frame's first commands the picture stands for; 0 when nothing is kept.</summary>
    public int Count { get; private set; }

    /// <summary>The picture must be drawn anew this frame (from the first <see cref="Count"/> commands).</summary>
    public bool Stale { get; private set; }

    /// <summary>
    /// Compares the frame with the one before and decides what is kept, for a window of
    /// <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels.
    /// </summary>
    public void Update(DrawList list, int windowWidth, int windowHeight)
    {
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        bool sameView = windowWidth == previousWidth && windowHeight == previousHeight && list.viewport == previousViewport
            && list.windowCameras == previousWindowCameras && Same(list.clearColor, previousClear);
        int same = sameView ? SameRun(commands, list) : 0;
        if (steadyFor.Length < commands.Length) Array.Resize(ref steadyFor, commands.Length * 2);
        for (int i = 0; i < same; i++) if (steadyFor[i] < int.MaxValue) steadyFor[i]++;
        Array.Clear(steadyFor, same, commands.Length - same);
        Remember(commands, list, windowWidth, windowHeight);

        frame++;
        Stale = false;
        if (Count > same)
        {
            // A picture that did not last is a sign of a bottom that changes every few frames: wait longer
            // for the next, up to the point where waiting makes no picture at all.
            wait = frame - madeAt < GrowFrames ? Math.Min(wait * 2, GrowFrames) : SteadyFrames;
            Count = 0;
        }
        float window = (float)windowWidth * windowHeight;
        if (window <= 0) { Count = 0; return; }
        if (Count > 0)
        {
            int grown = SteadyRun(commands.Length, GrowFrames);
            if (grown > Count && Fill(commands, list, Count, grown, windowWidth, windowHeight) >= MinGrowth * window) { Count = grown; Stale = true; }
            return;
        }
        int steady = SteadyRun(commands.Length, wait);
        if (steady > 0 && Fill(commands, list, 0, steady, windowWidth, windowHeight) >= MinFill * window)
        {
            Count = steady;
            Stale = true;
            madeAt = frame;
        }
    }

    /// <summary>How many first commands have stayed the same for <paramref name="frames"/> frames or more.</summary>
    int SteadyRun(int count, int frames)
    {
        int n = 0;
        while (n < count && steadyFor[n] >= frames) n++;
        return n;
    }

    int SameRun(ReadOnlySpan<DrawCommand> commands, DrawList list)
    {
        int n = Math.Min(commands.Length, previousCount);
        for (int i = 0; i < n; i++)
            if (!Same(in commands[i], list, i)) return i;
        return n;
    }

    bool Same(in DrawCommand c, DrawList list, int i)
    {
        ref DrawCommand p = ref previous[i];
        if (c.kind != p.kind || c.camera != p.camera || !ReferenceEquals(c.texture, p.texture) || !Same(c.color, p.color)) return false;
        if (c.texture is not null && c.texture.version != versions[i]) return false;
        switch (c.kind)
        {
            case DrawKind.Quad:
                return Same(c.p0, p.p0) && Same(c.p1, p.p1) && Same(c.p2, p.p2) && Same(c.p3, p.p3)
                    && Same(c.t0, p.t0) && Same(c.t1, p.t1) && Same(c.t2, p.t2) && Same(c.t3, p.t3) && c.uv == p.uv;
            case DrawKind.Text:
                return Same(c.p0, p.p0) && c.size == p.size && c.align == p.align && c.lineSpacing == p.lineSpacing && string.Equals(c.text, p.text);
            case DrawKind.Circle:
                return Same(c.p0, p.p0) && c.size == p.size;
            default:
                if (c.count != p.count || c.uv != p.uv) return false;
                ReadOnlySpan<Vector2> pts = list.Points.Slice(c.first, c.count);
                ReadOnlySpan<float> w = list.Widths.Slice(c.first, c.count);
                ReadOnlySpan<Color> col = list.PointColors.Slice(c.first, c.count);
                for (int k = 0; k < c.count; k++)
                {
                    int j = p.first + k;
                    if (!Same(pts[k], points[j]) || w[k] != widths[j] || !Same(col[k], colors[j])) return false;
                }
                return true;
        }
    }

    void Remember(ReadOnlySpan<DrawCommand> commands, DrawList list, int windowWidth, int windowHeight)
    {
        if (previous.Length < commands.Length)
        {
            previous = new DrawCommand[commands.Length * 2];
            versions = new int[commands.Length * 2];
        }
        // What the last frame had beyond this one's end lets go of its textures and text.
        for (int i = commands.Length; i < previousCount; i++) { previous[i].texture = null; previous[i].text = null; }
        commands.CopyTo(previous);
        for (int i = 0; i < commands.Length; i++) versions[i] = commands[i].texture?.version ?? 0;
        previousCount = commands.Length;
        int n = list.PointCount;
        if (points.Length < n)
        {
            points = new Vector2[n * 2];
            widths = new float[n * 2];
            colors = new Color[n * 2];
        }
        list.Points.CopyTo(points);
        list.Widths.CopyTo(widths);
        list.PointColors.CopyTo(colors);
        previousViewport = list.viewport;
        previousWindowCameras = list.windowCameras;
        previousClear = list.clearColor;
        previousWidth = windowWidth;
        previousHeight = windowHeight;
    }

    /// <summary>
    /// About how many pixels commands <paramref name="from"/>…<paramref name="to"/> fill, each within what
    /// it can reach: the view, or the whole window for a camera that paints it.
    /// </summary>
    static float Fill(ReadOnlySpan<DrawCommand> commands, DrawList list, int from, int to, int windowWidth, int windowHeight)
    {
        Rect v = list.viewport;
        float total = 0;
        for (int i = from; i < to; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            float left = 0, top = 0, right = v.width, bottom = v.height;
            if (list.DrawsOverWindow(c.camera) || v.width <= 0 || v.height <= 0)
            {
                left = -v.x; top = -v.y; right = windowWidth - v.x; bottom = windowHeight - v.y;
            }
            switch (c.kind)
            {
                case DrawKind.Quad:
                    float x0 = MathF.Min(MathF.Min(c.p0.x, c.p1.x), MathF.Min(c.p2.x, c.p3.x)), x1 = MathF.Max(MathF.Max(c.p0.x, c.p1.x), MathF.Max(c.p2.x, c.p3.x));
                    float y0 = MathF.Min(MathF.Min(c.p0.y, c.p1.y), MathF.Min(c.p2.y, c.p3.y)), y1 = MathF.Max(MathF.Max(c.p0.y, c.p1.y), MathF.Max(c.p2.y, c.p3.y));
                    total += MathF.Max(0, MathF.Min(x1, right) - MathF.Max(x0, left)) * MathF.Max(0, MathF.Min(y1, bottom) - MathF.Max(y0, top));
                    break;
                case DrawKind.Circle:
                    total += MathF.PI * c.size * c.size;
                    break;
            }
        }
        return total;
    }

    static bool Same(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;

    static bool Same(Color a, Color b) => a.r == b.r && a.g == b.g && a.b == b.b && a.a == b.a;
}
