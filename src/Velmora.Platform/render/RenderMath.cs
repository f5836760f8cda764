namespace Velmora.Platform;

internal static class RenderMath
{
    /// <summary>False when the quad lies wholly outside the view (it is then not drawn).</summary>
    public static bool QuadOnView(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float width, float height) => QuadOnView(a, b, c, d, 0, 0, width, height);

    /// <summary>Whether the quad's box meets the rectangle left…right, top…bottom (pixels, y down).</summary>
    public static bool QuadOnView(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float left, float top, float right, float bottom)
    {
        float minX = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), maxX = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
        float minY = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)), maxY = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
        return maxX >= left && minX <= right && maxY >= top && minY <= bottom;
    }
}
