/*
 * Answers hit tests for a rectangular area from the object's current matrix, with nothing cached.
 * OverlapPoint brings the world point into local space and compares it with the unrotated
 * rectangle, while bounds takes the corners out to world space.
 */
namespace Velmora.Platform;

/// <summary>A rectangular touch area: <see cref="size"/> in the object's local units around <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] Vector2 sizeValue = Vector2.one;

    public Vector2 size { get => sizeValue; set => sizeValue = value; }

    public override Bounds bounds
    {
        get
        {
            Matrix2D m = transform.localToWorldMatrix;
            Vector2 h = sizeValue * 0.5f, o = offset;
            Vector2 p0 = m.MultiplyPoint(new Vector2(o.x - h.x, o.y - h.y));
            Vector2 p1 = m.MultiplyPoint(new Vector2(o.x + h.x, o.y - h.y));
            Vector2 p2 = m.MultiplyPoint(new Vector2(o.x + h.x, o.y + h.y));
            Vector2 p3 = m.MultiplyPoint(new Vector2(o.x - h.x, o.y + h.y));
            // Rotation can make any corner the outermost, so all four are compared: at unit scale
            // a 2 by 2 box turned 45 degrees gets bounds about 2.83 wide.
            float minX = MathF.Min(MathF.Min(p0.x, p1.x), MathF.Min(p2.x, p3.x));
            float maxX = MathF.Max(MathF.Max(p0.x, p1.x), MathF.Max(p2.x, p3.x));
            float minY = MathF.Min(MathF.Min(p0.y, p1.y), MathF.Min(p2.y, p3.y));
            float maxY = MathF.Max(MathF.Max(p0.y, p1.y), MathF.Max(p2.y, p3.y));
            float z = transform.position.z;
            return new Bounds(new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, z), new Vector3(maxX - minX, maxY - minY, 0));
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        Matrix2D m = transform.localToWorldMatrix;
        // A zero scale on either axis leaves the matrix without an inverse, so such a box is never
        // hit.
        if (MathF.Abs(m.determinant) < 1e-12f) return false;
        Vector2 local = m.inverse.MultiplyPoint(worldPoint);
        Vector2 h = sizeValue * 0.5f, o = offset;
        return local.x >= o.x - h.x && local.x <= o.x + h.x && local.y >= o.y - h.y && local.y <= o.y + h.y;
    }
}
