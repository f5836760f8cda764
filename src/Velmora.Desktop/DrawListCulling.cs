using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// Finds what a frame need not draw: on a software renderer a frame costs what it fills, and most screens
/// lay opaque layers over others (the board over the stage, a panel over the dimmed scene). Each opaque,
/// upright quad covers the whole pixels that its opaque texels reach; a command drawn before it and lying
/// inside such a cover is skipped, and an upright quad partly under covers is cut into the pieces still seen
/// (their texture coordinates cut alike). Pieces end on whole pixels, so what is drawn is what was drawn.
/// Quads without a see-through pixel, and the opaque core of a large one, are marked solid (they may be drawn
/// unblended); a black see-through layer over the whole window is left out and what lies under it is given
/// its shade instead (the same picture to a level or two of rounding).
/// </summary>
public sealed class DrawListCulling
{
    const int MaxCovers = 16;
    const int MaxPieces = 12;
    // Cutting a button's worth out of a layer saves less than the extra pieces cost.
    const float MinCut = 128 * 128;

    /// <summary>A rectangle in view pixels, left/top inclusive, right/bottom exclusive.</summary>
    public readonly record struct Box(float left, float top, float right, float bottom)
    {
        public bool IsEmpty => right <= left || bottom <= top;
        public float Area => IsEmpty ? 0 : (right - left) * (bottom - top);
        public bool Contains(Box b) => b.left >= left && b.top >= top && b.right <= right && b.bottom <= bottom;
        public bool Overlaps(Box b) => b.left < right && b.right > left && b.top < bottom && b.bottom > top;
    }

    /// <summary>How many texels from each edge a texture keeps clear or see-through pixels (its opaque core is the rest).</summary>
    readonly Dictionary<Texture2D, (int version, int inset)> cores = new(ReferenceEqualityComparer.Instance);
    readonly Box[] covers = new Box[MaxCovers];
    Box[] pieces = new Box[256];
    bool[] pieceSolid = new bool[256];
    Box[] scratch = new Box[MaxPieces * 8];
    int[] firstPiece = new int[256];
    int[] pieceCount = new int[256];
    bool[] solid = new bool[256];
    float[] shade = new float[256];
    int coverCount, pieceTotal;

    /// <summary>
    /// Works out, for commands in view pixels and drawing order in a view of <paramref name="width"/> ×
    /// <paramref name="height"/>, which are hidden, which quads are drawn in pieces, which are solid and how dark.
    /// </summary>
    public void Plan(ReadOnlySpan<DrawCommand> commands, DrawList list, float width, float height) => Plan(commands, list, new Box(0, 0, width, height), new Box(0, 0, width, height), 0);

    /// <summary>
    /// The same for a view inside a larger window (<paramref name="window"/> in view pixels: commands of
    /// cameras that paint the whole window reach beyond the view, covers are taken only inside it), with the
    /// first <paramref name="kept"/> commands kept as a picture of their own: they are planned apart, as the
    /// picture must not depend on what is drawn over it, and no dimming layer over the picture is left out.
    /// </summary>
    public void Plan(ReadOnlySpan<DrawCommand> commands, DrawList list, Box view, Box window, int kept)
    {
        int n = commands.Length;
        if (firstPiece.Length < n) { firstPiece = new int[n * 2]; pieceCount = new int[n * 2]; solid = new bool[n * 2]; shade = new float[n * 2]; }
        coverCount = 0;
        pieceTotal = 0;
        float dim = 1f;
        for (int i = n - 1; i >= 0; i--)
        {
            ref readonly DrawCommand c = ref commands[i];
            firstPiece[i] = 0;
            pieceCount[i] = -1;
            if (i == kept - 1) coverCount = 0;
            shade[i] = dim;
            solid[i] = c.kind == DrawKind.Quad && c.color.a >= 1f && (c.texture is null || Inset(c.texture) == 0);
            // A letterboxed view's layers may be cut at the view, and then they do not dim the whole window.
            if (window == view && (kept == 0 || i < kept) && IsDim(in c, window))
            {
                // Black at alpha a over everything scales what is under it by 1 - a: drawn that much darker, it need not be drawn.
                pieceCount[i] = 0;
                dim *= 1f - c.color.a;
                continue;
            }
            if (c.kind != DrawKind.Line && c.color.a <= 0f) { pieceCount[i] = 0; continue; }
            Box bounds = Bounds(in c, list);
            if (bounds.IsEmpty) continue;
            bounds = Clip(bounds, window);
            if (bounds.IsEmpty || Covered(bounds)) { pieceCount[i] = 0; continue; }
            if (c.kind != DrawKind.Quad || !IsUpright(in c)) continue;
            Box core = c.color.a >= 1f && OpaqueCore(in c, view, out Box opaque) ? opaque : default;
            Cut(i, bounds, core);
            if (!core.IsEmpty) AddCover(core);
        }
        ClearShade = dim;
    }

    /// <summary>A plain black see-through quad over the whole window: a dimming layer.</summary>
    static bool IsDim(in DrawCommand c, Box window) =>
        c.kind == DrawKind.Quad && c.texture is null && c.color.r == 0f && c.color.g == 0f && c.color.b == 0f && c.color.a > 0f && c.color.a < 1f
        && IsUpright(in c) && QuadBounds(in c).Contains(window);

    /// <summary>How much darker than asked command <paramref name="index"/> is to be drawn (1: as asked), for the dimming layers over it.</summary>
    public float Shade(int index) => shade[index];

    /// <summary>How much darker the background colour is to be cleared to.</summary>
    public float ClearShade { get; private set; } = 1f;

    /// <summary>Whether command <paramref name="index"/> of the last plan is to be drawn at all.</summary>
    public bool Visible(int index) => pieceCount[index] != 0;

    /// <summary>
    /// A quad with no see-through pixel at all: drawn without blending, it gives the same picture for less
    /// work per pixel.
    /// </summary>
    public bool Solid(int index) => solid[index];

    /// <summary>Whether piece <paramref name="piece"/> of <see cref="Pieces"/> of command <paramref name="index"/> has only opaque pixels.</summary>
    public bool PieceSolid(int index, int piece) => pieceSolid[firstPiece[index] + piece];

    /// <summary>The pieces to draw instead of the whole quad; empty when it is drawn whole (or not at all).</summary>
    public ReadOnlySpan<Box> Pieces(int index) => pieceCount[index] > 0 ? new(pieces, firstPiece[index], pieceCount[index]) : default;

    static Box QuadBounds(in DrawCommand c) =>
        new(MathF.Min(MathF.Min(c.p0.x, c.p1.x), MathF.Min(c.p2.x, c.p3.x)), MathF.Min(MathF.Min(c.p0.y, c.p1.y), MathF.Min(c.p2.y, c.p3.y)),
            MathF.Max(MathF.Max(c.p0.x, c.p1.x), MathF.Max(c.p2.x, c.p3.x)), MathF.Max(MathF.Max(c.p0.y, c.p1.y), MathF.Max(c.p2.y, c.p3.y)));

    /// <summary>The whole pixels a command can touch; empty when unknown (text), so it is always drawn.</summary>
    static Box Bounds(in DrawCommand c, DrawList list)
    {
        switch (c.kind)
        {
            case DrawKind.Quad:
                return QuadBounds(in c);
            case DrawKind.Circle:
                return new Box(c.p0.x - c.size - 1, c.p0.y - c.size - 1, c.p0.x + c.size + 1, c.p0.y + c.size + 1);
            case DrawKind.Line:
            {
                if (c.count < 2) return default;
                ReadOnlySpan<Vector2> pts = list.Points.Slice(c.first, c.count);
                ReadOnlySpan<float> widths = list.Widths.Slice(c.first, c.count);
                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, reach = 0;
                for (int k = 0; k < pts.Length; k++)
                {
                    minX = MathF.Min(minX, pts[k].x); maxX = MathF.Max(maxX, pts[k].x);
                    minY = MathF.Min(minY, pts[k].y); maxY = MathF.Max(maxY, pts[k].y);
                    reach = MathF.Max(reach, widths[k]);
                }
                // A mitred joint reaches at most the full width from the centre line.
                return new Box(minX - reach - 1, minY - reach - 1, maxX + reach + 1, maxY + reach + 1);
            }
            default:
                return default;
        }
    }

    /// <summary>Keeps the largest covers: a big panel hides far more than the buttons on it.</summary>
    void AddCover(Box core)
    {
        if (coverCount < MaxCovers) { covers[coverCount++] = core; return; }
        int smallest = 0;
        for (int k = 1; k < coverCount; k++) if (covers[k].Area < covers[smallest].Area) smallest = k;
        if (covers[smallest].Area < core.Area) covers[smallest] = core;
    }

    static Box Clip(Box a, Box b) => new(MathF.Max(a.left, b.left), MathF.Max(a.top, b.top), MathF.Min(a.right, b.right), MathF.Min(a.bottom, b.bottom));

    static float Overlap(Box a, Box b) => Clip(a, b).Area;

    bool Covered(Box b)
    {
        for (int k = 0; k < coverCount; k++) if (covers[k].Contains(b)) return true;
        return false;
    }

    /// <summary>
    /// An axis-aligned rectangle whose texture coordinates run along its edges (p0→p1 across, p0→p3 down);
    /// corners placed through a transform may miss by rounding, far less than a pixel.
    /// </summary>
    internal static bool IsUpright(in DrawCommand c)
    {
        if (Near(c.p2, c.p3) || Near(c.p0, c.p1) || Near(c.p1, c.p2) || Near(c.p0, c.p3)) return false;
        return Same(c.p0.y, c.p1.y) && Same(c.p2.y, c.p3.y) && Same(c.p0.x, c.p3.x) && Same(c.p1.x, c.p2.x)
            && c.t0.y == c.t1.y && c.t2.y == c.t3.y && c.t0.x == c.t3.x && c.t1.x == c.t2.x;
    }

    const float Slack = 0.01f;

    static bool Same(float a, float b) => MathF.Abs(a - b) <= Slack;

    static bool Near(Vector2 a, Vector2 b) => Same(a.x, b.x) && Same(a.y, b.y);

    /// <summary>
    /// Takes the covers over an upright quad off it (keeping it whole when none overlaps much or the pieces
    /// get many), and splits a large opaque core of its own off the see-through rim, to be drawn unblended.
    /// </summary>
    void Cut(int index, Box bounds, Box core)
    {
        int count = 1;
        scratch[0] = bounds;
        bool cut = false;
        Span<Box> result = stackalloc Box[MaxPieces * 8];
        for (int k = 0; k < coverCount; k++)
        {
            int next = Subtract(scratch.AsSpan(0, count), covers[k], MinCut, result, ref cut);
            // More pieces than that cost more in batches than they save: what is cut so far stays.
            if (next > MaxPieces) break;
            result.Slice(0, next).CopyTo(scratch);
            count = next;
        }
        if (count == 0) { pieceCount[index] = 0; return; }
        int solidCount = 0;
        if (!solid[index] && core.Area >= MinCut)
        {
            // The core's parts first (unblended), then what is left of the rim.
            for (int p = 0; p < count; p++)
            {
                Box inside = Clip(scratch[p], core);
                if (!inside.IsEmpty) result[solidCount++] = inside;
            }
            bool split = false;
            int rim = Subtract(scratch.AsSpan(0, count), core, 0, result.Slice(solidCount), ref split);
            if (split && solidCount + rim <= MaxPieces * 2) { cut = true; result.Slice(0, solidCount + rim).CopyTo(scratch); count = solidCount + rim; }
            else solidCount = 0;
        }
        if (!cut) return;
        while (pieceTotal + count > pieces.Length) { Array.Resize(ref pieces, pieces.Length * 2); Array.Resize(ref pieceSolid, pieces.Length); }
        Array.Copy(scratch, 0, pieces, pieceTotal, count);
        for (int p = 0; p < count; p++) pieceSolid[pieceTotal + p] = solid[index] || p < solidCount;
        firstPiece[index] = pieceTotal;
        pieceCount[index] = count;
        pieceTotal += count;
    }

    /// <summary>Boxes minus a cover (only where they overlap it by <paramref name="least"/> pixels or more) into <paramref name="result"/>.</summary>
    static int Subtract(ReadOnlySpan<Box> boxes, Box cover, float least, Span<Box> result, ref bool cut)
    {
        int next = 0;
        for (int p = 0; p < boxes.Length; p++)
        {
            Box b = boxes[p];
            if (!cover.Overlaps(b) || (least > 0 && Overlap(cover, b) < least)) { result[next++] = b; continue; }
            cut = true;
            if (b.top < cover.top) result[next++] = b with { bottom = cover.top };
            if (b.bottom > cover.bottom) result[next++] = b with { top = cover.bottom };
            float top = MathF.Max(b.top, cover.top), bottom = MathF.Min(b.bottom, cover.bottom);
            if (b.left < cover.left) result[next++] = new Box(b.left, top, cover.left, bottom);
            if (b.right > cover.right) result[next++] = new Box(cover.right, top, b.right, bottom);
        }
        return next;
    }

    /// <summary>The whole pixels of the view that an opaque upright quad paints with opaque texels only.</summary>
    bool OpaqueCore(in DrawCommand c, Box view, out Box core)
    {
        core = default;
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        Texture2D? t = c.texture;
        if (t is not null)
        {
            int inset = Inset(t);
            if (inset < 0) return false;
            float minU = MathF.Min(c.t0.x, c.t1.x), maxU = MathF.Max(c.t0.x, c.t1.x);
            float minV = MathF.Min(c.t0.y, c.t3.y), maxV = MathF.Max(c.t0.y, c.t3.y);
            if (inset > 0)
            {
                // Beyond 0…1 the clear edge would repeat inside; a filtered sample reaches a texel further.
                if (minU < 0 || maxU > 1 || minV < 0 || maxV > 1) return false;
                int reach = t.smooth ? 1 : 0;
                u0 = (float)(inset + reach) / t.width; u1 = 1 - u0;
                v0 = (float)(inset + reach) / t.height; v1 = 1 - v0;
            }
            else
            {
                u0 = minU; u1 = maxU; v0 = minV; v1 = maxV;
            }
            u0 = MathF.Max(u0, minU); u1 = MathF.Min(u1, maxU);
            v0 = MathF.Max(v0, minV); v1 = MathF.Min(v1, maxV);
            if (u1 <= u0 || v1 <= v0) return false;
            (u0, u1) = (X(in c, u0), X(in c, u1));
            (v0, v1) = (Y(in c, v0), Y(in c, v1));
        }
        else
        {
            (u0, u1) = (c.p0.x, c.p1.x);
            (v0, v1) = (c.p0.y, c.p3.y);
        }
        // A pixel is painted when its centre lies on the left/top edge or inside; Slack answers for rounding.
        float left = MathF.Max(PixelEdge(MathF.Min(u0, u1) + Slack), view.left), right = MathF.Min(PixelEdge(MathF.Max(u0, u1) - Slack), view.right);
        float top = MathF.Max(PixelEdge(MathF.Min(v0, v1) + Slack), view.top), bottom = MathF.Min(PixelEdge(MathF.Max(v0, v1) - Slack), view.bottom);
        core = new Box(left, top, right, bottom);
        return !core.IsEmpty;
    }

    /// <summary>The first whole pixel whose centre lies at or past <paramref name="edge"/>.</summary>
    static float PixelEdge(float edge) => MathF.Ceiling(edge - 0.5f);

    /// <summary>The view x where an upright quad samples texture u (and the y for v).</summary>
    static float X(in DrawCommand c, float u) => c.t1.x == c.t0.x ? c.p0.x : c.p0.x + (u - c.t0.x) / (c.t1.x - c.t0.x) * (c.p1.x - c.p0.x);

    static float Y(in DrawCommand c, float v) => c.t3.y == c.t0.y ? c.p0.y : c.p0.y + (v - c.t0.y) / (c.t3.y - c.t0.y) * (c.p3.y - c.p0.y);

    /// <summary>Texture u at view x of an upright quad (and v at y), to cut a piece's coordinates.</summary>
    public static float U(in DrawCommand c, float x) => c.p1.x == c.p0.x ? c.t0.x : c.t0.x + (x - c.p0.x) / (c.p1.x - c.p0.x) * (c.t1.x - c.t0.x);

    public static float V(in DrawCommand c, float y) => c.p3.y == c.p0.y ? c.t0.y : c.t0.y + (y - c.p0.y) / (c.p3.y - c.p0.y) * (c.t3.y - c.t0.y);

    /// <summary>
    /// The smallest inset from every edge outside of which each texel is fully opaque (worked out once for
    /// each version of the texture); -1 when no opaque core is left.
    /// </summary>
    internal int Inset(Texture2D texture)
    {
        if (cores.TryGetValue(texture, out (int version, int inset) known) && known.version == texture.version) return known.inset;
        int w = texture.width, h = texture.height;
        byte[] p = texture.pixels;
        // A texel that is not fully opaque pushes the inset past its distance to the nearest edge.
        int inset = 0;
        for (int y = 0; y < h; y++)
        {
            int dy = Math.Min(y, h - 1 - y), row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                if (p[row + x * 4 + 3] == 255) continue;
                int d = Math.Min(dy, Math.Min(x, w - 1 - x)) + 1;
                if (d > inset) inset = d;
            }
        }
        if (inset * 2 >= Math.Min(w, h)) inset = -1;
        cores[texture] = (texture.version, inset);
        return inset;
    }

    /// <summary>Forgets textures that are gone.</summary>
    public void Forget(Texture2D texture) => cores.Remove(texture);
}
