namespace Velmora.Platform;

/// <summary>An axis-aligned box in world units.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }

    public readonly Vector3 extents => size * 0.5f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>True when the point's x and y lie inside (z is not tested; the scenes are flat).</summary>
    public readonly bool Contains(Vector2 p)
    {
        Vector3 lo = min, hi = max;
        return p.x >= lo.x && p.x <= hi.x && p.y >= lo.y && p.y <= hi.y;
    }

    public override readonly string ToString() => "Center: " + center + ", Extents: " + extents;
}
