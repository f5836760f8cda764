namespace Velmora.Platform;

/// <summary>
/// An interface picture: a sprite (or a plain colour) over a rectangle of <see cref="size"/> (canvas units on a
/// screen-space canvas, world units elsewhere) centred on <see cref="pivot"/>. With no size set, a sprite
/// takes its own size. A <see cref="ImageType.Filled"/> image shows only <see cref="fillAmount"/> of itself:
/// horizontally from the left (<see cref="fillOrigin"/> 0) or right (1), vertically from the bottom (0) or top
/// (1), or radially from the top, clockwise unless <see cref="fillClockwise"/> is off.
/// </summary>
public sealed class Image : Renderer
{
    [SerializeField] Sprite? spriteValue;
    [SerializeField] float fill = 1f;

    public Color color = Color.white;
    public Vector2 size;
    public Vector2 pivot = new(0.5f, 0.5f);
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Whether the image's touch area (its collider) takes pointers; hit tests read colliders, so this is informative.</summary>
    public bool raycastTarget = true;

    public Sprite? sprite { get => spriteValue; set => spriteValue = value; }

    /// <summary>The shown part, 0…1.</summary>
    public float fillAmount { get => fill; set => fill = Mathf.Clamp01(value); }

    /// <summary>The rectangle's size as drawn: <see cref="size"/>, or the sprite's own size when none is set.</summary>
    public Vector2 drawnSize
    {
        get
        {
            if (size.x != 0 || size.y != 0 || spriteValue is null) return size;
            Canvas? canvas = Canvas.ScreenCanvasOf(gameObject);
            if (canvas is not null) return new Vector2(spriteValue.rect.width, spriteValue.rect.height) * (canvas.referencePixelsPerUnit / spriteValue.pixelsPerUnit);
            return spriteValue.size;
        }
    }

    /// <summary>Makes <see cref="size"/> the sprite's own size.</summary>
    public void SetNativeSize()
    {
        Vector2 keep = size;
        size = Vector2.zero;
        Vector2 native = drawnSize;
        size = native == Vector2.zero ? keep : native;
    }

    protected internal override void Draw(in RenderContext ctx)
    {
        Color tint = color;
        Texture2D? texture = spriteValue?.texture;
        Rect uv = spriteValue?.uv ?? new Rect(0, 0, 1, 1);
        if (sharedMaterial is Material mat) { tint = tint * mat.color; texture ??= mat.mainTexture; }
        if (tint.a <= 0f) return;
        float amount = type == ImageType.Filled ? fill : 1f;
        if (amount <= 0f) return;
        Vector2 s = drawnSize;
        if (s.x == 0f || s.y == 0f) return;

        float x0 = -pivot.x * s.x, y0 = -pivot.y * s.y, x1 = x0 + s.x, y1 = y0 + s.y;
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        if (type == ImageType.Filled && fillMethod == FillMethod.Radial360 && amount < 1f)
        {
            DrawRadial(in ctx, x0, y0, x1, y1, uv, tint, texture, amount);
            return;
        }
        if (type == ImageType.Filled && fillMethod == FillMethod.Horizontal)
        {
            if (fillOrigin == 1) u0 = 1 - amount; else u1 = amount;
        }
        else if (type == ImageType.Filled && fillMethod == FillMethod.Vertical)
        {
            if (fillOrigin == 1) v1 = amount; else v0 = 1 - amount;
        }
        // u, v: fractions of the rectangle from its left and from its top.
        float lx0 = x0 + (x1 - x0) * u0, lx1 = x0 + (x1 - x0) * u1;
        float ly1 = y1 - (y1 - y0) * v0, ly0 = y1 - (y1 - y0) * v1;
        var part = new Rect(uv.x + uv.width * u0, uv.y + uv.height * v0, uv.width * (u1 - u0), uv.height * (v1 - v0));
        ctx.AddRectQuad(this, lx0, ly0, lx1, ly1, tint, texture, part);
    }

    // The sweep starts at the top middle and is cut into triangles from the centre, one per eighth of the border.
    void DrawRadial(in RenderContext ctx, float x0, float y0, float x1, float y1, Rect uv, Color tint, Texture2D? texture, float amount)
    {
        Matrix2D m = transform.localToWorldMatrix;
        float z = m.tz;
        if (!ctx.InFront(z)) return;
        int key = ctx.SortKeyOf(this);
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float sweep = amount * MathF.PI * 2f, dir = fillClockwise ? 1f : -1f;
        Vector2 centre = new(0.5f, 0.5f);
        Vector2 prev = BorderPoint(0f);
        const int STEPS = 8;
        for (int i = 1; i <= STEPS; i++)
        {
            float a = MathF.Min(sweep, i * MathF.PI * 2f / STEPS);
            Vector2 next = BorderPoint(a * dir);
            AddTriangle(in ctx, m, z, key, x0, y0, x1, y1, uv, tint, texture, centre, prev, next);
            prev = next;
            if (a >= sweep) break;
        }

        static Vector2 BorderPoint(float angle)
        {
            // Angle from the top, clockwise; the ray meets the unit square's border.
            float sx = MathF.Sin(angle), sy = MathF.Cos(angle);
            float k = 0.5f / MathF.Max(MathF.Abs(sx), MathF.Abs(sy));
            return new Vector2(0.5f + sx * k, 0.5f + sy * k);
        }
    }

    void AddTriangle(in RenderContext ctx, Matrix2D m, float z, int key, float x0, float y0, float x1, float y1, Rect uv, Color tint, Texture2D? texture, Vector2 a, Vector2 b, Vector2 c)
    {
        // a, b, c are fractions of the rectangle from its lower-left corner.
        Vector2 pa = ctx.ToPixels(m.MultiplyPoint(new Vector2(x0 + (x1 - x0) * a.x, y0 + (y1 - y0) * a.y)), z);
        Vector2 pb = ctx.ToPixels(m.MultiplyPoint(new Vector2(x0 + (x1 - x0) * b.x, y0 + (y1 - y0) * b.y)), z);
        Vector2 pc = ctx.ToPixels(m.MultiplyPoint(new Vector2(x0 + (x1 - x0) * c.x, y0 + (y1 - y0) * c.y)), z);
        Vector2 ta = new(uv.x + uv.width * a.x, uv.y + uv.height * (1 - a.y));
        Vector2 tb = new(uv.x + uv.width * b.x, uv.y + uv.height * (1 - b.y));
        Vector2 tc = new(uv.x + uv.width * c.x, uv.y + uv.height * (1 - c.y));
        ctx.list.AddQuad(key, pa, pb, pc, pc, ta, tb, tc, tc, tint, texture);
    }
}
