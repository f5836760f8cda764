using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// The outline of a thick polyline: at each point, the offset from the centre line to one edge (the other
/// edge is the negative) and the distance along the line from 0 at the first point to 1 at the last.
/// Joints are mitred so neighbouring segments meet without gaps; a sharp turn is capped at twice the half
/// width so a spike never shoots out of the line.
/// </summary>
public static class LineGeometry
{
    /// <summary>Fills <paramref name="offsets"/> and <paramref name="along"/>; false when the line has no length.</summary>
    public static bool Build(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, Span<Vector2> offsets, Span<float> along)
    {
        int n = points.Length;
        if (n < 2) return false;

        // Segment normals go into offsets[1..n-1] first; a zero-length segment borrows the one before it.
        float total = 0;
        along[0] = 0;
        Vector2 normal = new(0, 1);
        bool found = false;
        for (int i = 0; i < n - 1; i++)
        {
            float dx = points[i + 1].x - points[i].x, dy = points[i + 1].y - points[i].y;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            if (len > 1e-4f)
            {
                normal = new Vector2(-dy / len, dx / len);
                if (!found)
                {
                    // Leading zero-length segments take the first real direction.
                    for (int j = 1; j <= i; j++) offsets[j] = normal;
                    found = true;
                }
            }
            offsets[i + 1] = normal;
            total += len;
            along[i + 1] = total;
        }
        if (!found) return false;
        for (int i = 1; i < n; i++) along[i] /= total;

        Vector2 previous = offsets[1];
        for (int i = 0; i < n; i++)
        {
            float half = widths[i] * 0.5f;
            Vector2 before = i == 0 ? offsets[1] : previous;
            Vector2 after = i == n - 1 ? before : offsets[i + 1];
            previous = after;
            float mx = before.x + after.x, my = before.y + after.y;
            float ml = MathF.Sqrt(mx * mx + my * my);
            if (ml < 1e-3f) { offsets[i] = new Vector2(before.x * half, before.y * half); continue; }
            mx /= ml; my /= ml;
            float cos = mx * before.x + my * before.y;
            float scale = half / MathF.Max(cos, 0.5f);
            offsets[i] = new Vector2(mx * scale, my * scale);
        }
        return true;
    }
}
