using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// Finds what a frame need not draw: everything under the last opaque quad that covers the whole view (a
/// scene's background over the stage, say). On a software renderer a frame costs what it fills, so a hidden
/// full-screen layer is a large part of it.
/// </summary>
public sealed class DrawListCulling
{
    readonly Dictionary<Texture2D, (int version, bool opaque)> opacity = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The index of the first command that can be seen in a view of <paramref name="width"/> ×
    /// <paramref name="height"/> pixels (commands in view pixels, in drawing order); 0 when nothing is hidden.
    /// </summary>
    public int FirstVisible(ReadOnlySpan<DrawCommand> commands, float width, float height)
    {
        for (int i = commands.Length - 1; i > 0; i--)
        {
            ref readonly DrawCommand c = ref commands[i];
            if (c.kind == DrawKind.Quad && c.color.a >= 1f && CoversView(in c, width, height) && IsOpaque(c.texture)) return i;
        }
        return 0;
    }

    /// <summary>An axis-aligned rectangle (four distinct corners on two x and two y values) over the whole view.</summary>
    static bool CoversView(in DrawCommand c, float width, float height)
    {
        if (c.p2 == c.p3 || c.p0 == c.p1 || c.p1 == c.p2 || c.p0 == c.p3) return false;
        bool upright = c.p0.y == c.p1.y && c.p2.y == c.p3.y && c.p0.x == c.p3.x && c.p1.x == c.p2.x;
        bool turned = c.p0.x == c.p1.x && c.p2.x == c.p3.x && c.p0.y == c.p3.y && c.p1.y == c.p2.y;
        if (!upright && !turned) return false;
        float minX = MathF.Min(c.p0.x, c.p2.x), maxX = MathF.Max(c.p0.x, c.p2.x);
        float minY = MathF.Min(c.p0.y, c.p2.y), maxY = MathF.Max(c.p0.y, c.p2.y);
        return minX <= 0f && minY <= 0f && maxX >= width && maxY >= height;
    }

    /// <summary>Every pixel fully opaque (checked once for each version of the texture); no texture is opaque.</summary>
    bool IsOpaque(Texture2D? texture)
    {
        if (texture is null) return true;
        if (opacity.TryGetValue(texture, out (int version, bool opaque) known) && known.version == texture.version) return known.opaque;
        bool opaque = true;
        byte[] p = texture.pixels;
        for (int i = 3; i < p.Length; i += 4)
        {
            if (p[i] != 255) { opaque = false; break; }
        }
        opacity[texture] = (texture.version, opaque);
        return opaque;
    }

    /// <summary>Forgets textures that are gone.</summary>
    public void Forget(Texture2D texture) => opacity.Remove(texture);
}
