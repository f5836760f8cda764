namespace Velmora.Platform;

/// <summary>
/// Draws a sprite, or, without one, a plain quad of <see cref="size"/> world units in <see cref="color"/>
/// (art drawn by code: solid panels, or gradients and patterns through a texture made in code).
/// The sprite's pivot sits on the object's position; a plain quad is centred there.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] Sprite? spriteValue;
    [SerializeField] Vector2 sizeValue;

    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    public Sprite? sprite { get => spriteValue; set => spriteValue = value; }

    /// <summary>
    /// World size: the size of a plain quad, or, for Sliced and Tiled, the size the sprite is stretched or
    /// repeated to. Reading it with a Simple sprite gives the sprite's own size.
    /// </summary>
    public Vector2 size
    {
        get => spriteValue is not null && drawMode == SpriteDrawMode.Simple ? spriteValue.size : sizeValue;
        set => sizeValue = value;
    }

    /// <summary>The world box the renderer covers.</summary>
    public Bounds bounds
    {
        get
        {
            LocalRect(out float x0, out float y0, out float x1, out float y1);
            Matrix2D m = transform.localToWorldMatrix;
            Vector2 a = m.MultiplyPoint(new Vector2(x0, y0)), b = m.MultiplyPoint(new Vector2(x1, y0));
            Vector2 c = m.MultiplyPoint(new Vector2(x1, y1)), d = m.MultiplyPoint(new Vector2(x0, y1));
            float minX = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), maxX = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
            float minY = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)), maxY = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
            return new Bounds(new Vector3((minX + maxX) / 2, (minY + maxY) / 2, transform.position.z), new Vector3(maxX - minX, maxY - minY, 0));
        }
    }

    void LocalRect(out float x0, out float y0, out float x1, out float y1)
    {
        Vector2 s = size;
        Vector2 pivot = spriteValue?.pivot ?? new Vector2(0.5f, 0.5f);
        x0 = -pivot.x * s.x; x1 = x0 + s.x;
        y0 = -pivot.y * s.y; y1 = y0 + s.y;
    }

    protected internal override void Draw(in RenderContext ctx)
    {
        Color tint = color;
        Texture2D? texture = spriteValue?.texture;
        Rect uv = spriteValue?.uv ?? new Rect(0, 0, 1, 1);
        if (sharedMaterial is Material mat)
        {
            tint = tint * mat.color;
            texture ??= mat.mainTexture;
            uv = ApplyMaterial(uv, mat);
        }
        if (tint.a <= 0f) return;
        Vector2 s = size;
        if (s.x == 0f || s.y == 0f) return;
        if (spriteValue is not null && drawMode == SpriteDrawMode.Tiled)
        {
            Vector2 own = spriteValue.size;
            if (own.x > 0 && own.y > 0) { uv.width *= s.x / own.x; uv.height *= s.y / own.y; }
        }
        if (flipX) { uv.x += uv.width; uv.width = -uv.width; }
        if (flipY) { uv.y += uv.height; uv.height = -uv.height; }

        LocalRect(out float x0, out float y0, out float x1, out float y1);
        ctx.AddRectQuad(this, x0, y0, x1, y1, tint, texture, uv);
    }

    static Rect ApplyMaterial(Rect uv, Material mat)
    {
        Vector2 sc = mat.mainTextureScale, off = mat.mainTextureOffset;
        return new Rect(uv.x + off.x * uv.width, uv.y - off.y * uv.height, uv.width * sc.x, uv.height * sc.y);
    }
}
