/*
 * Stores a corner and a size, and derives edges, centre and corners from them on each read, so
 * changing a field moves them all. Sizes are not normalised: with a negative width or height, xMax
 * or yMax falls below the minimum and Contains finds no point.
 */
namespace Velmora.Platform;

/// <summary>An axis-aligned rectangle given by its lower-left corner and size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    /// <summary>
    /// Steps back half the size from the centre: centre (5, 5) with size (4, 2) starts at (3, 4).
    /// </summary>
    public static Rect FromCenter(Vector2 center, Vector2 size) => new(center.x - size.x / 2, center.y - size.y / 2, size.x, size.y);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2, y + height / 2);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);

    /// <summary>
    /// All four edges count as inside, so a point on the shared edge of two touching rectangles is
    /// in both.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.x >= x && p.x <= x + width && p.y >= y && p.y <= y + height;

    /// <summary>
    /// Compares exactly, without tolerance, so even a tiny change makes CachedLayer treat the
    /// viewport as different.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"(x:{x:0.###}, y:{y:0.###}, w:{width:0.###}, h:{height:0.###})");
}
