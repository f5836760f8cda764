namespace Velmora.Platform;

/// <summary>
/// A thick polyline through its points, in world space or in the object's local space. The width at a
/// point is <see cref="widthCurve"/> (or <see cref="startWidth"/> to <see cref="endWidth"/>) at the point's
/// place along the line, times <see cref="widthMultiplier"/>; the colour is <see cref="colorGradient"/> (or
/// <see cref="startColor"/> to <see cref="endColor"/>) there. The material's texture runs along the line,
/// shifted and repeated by its texture offset and scale.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] Vector3[] points = new Vector3[2];
    [SerializeField] int count = 2;

    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public AnimationCurve? widthCurve;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public Gradient? colorGradient;
    public LineTextureMode textureMode = LineTextureMode.Stretch;

    public int positionCount
    {
        get => count;
        set
        {
            if (value < 0) value = 0;
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) { Log.Error("LineRenderer.SetPosition index out of bounds: " + index); return; }
        points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? points[index] : Vector3.zero;

    public void SetPositions(Vector3[] positions)
    {
        positionCount = positions.Length;
        Array.Copy(positions, points, positions.Length);
    }

    /// <summary>Copies the points into the array as far as it holds; returns how many were copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, count);
        Array.Copy(points, into, n);
        return n;
    }

    /// <summary>World width at the place t (0…1) along the line.</summary>
    public float WidthAt(float t) => (widthCurve is not null ? widthCurve.Evaluate(t) : Mathf.Lerp(startWidth, endWidth, t)) * widthMultiplier;

    public Color ColorAt(float t) => colorGradient is not null ? colorGradient.Evaluate(t) : Color.Lerp(startColor, endColor, t);

    protected internal override void Draw(in RenderContext ctx)
    {
        if (count < 2) return;
        Matrix2D m = useWorldSpace ? Matrix2D.identity : transform.localToWorldMatrix;
        float widthScale = useWorldSpace ? 1f : MathF.Abs(transform.lossyScale.y);
        Color tint = Color.white;
        Texture2D? texture = null;
        Rect uv = new(0, 0, 1, 1);
        if (sharedMaterial is Material mat)
        {
            tint = mat.color;
            texture = mat.mainTexture;
            uv = new Rect(mat.mainTextureOffset.x, mat.mainTextureOffset.y, mat.mainTextureScale.x, mat.mainTextureScale.y);
        }

        // Place along the line by length, so widths and colours follow the drawn shape.
        float total = 0;
        Vector3 prev = m.MultiplyPoint(points[0]);
        int n = loop ? count + 1 : count;
        for (int i = 1; i < n; i++)
        {
            Vector3 p = m.MultiplyPoint(points[i % count]);
            total += Vector2.Distance(prev, p);
            prev = p;
        }
        if (textureMode == LineTextureMode.Tile) uv.width *= total;

        ctx.list.BeginLine(ctx.SortKeyOf(this), texture, uv);
        float along = 0;
        prev = m.MultiplyPoint(points[0]);
        for (int i = 0; i < n; i++)
        {
            Vector3 p = m.MultiplyPoint(points[i % count]);
            if (i > 0) along += Vector2.Distance(prev, p);
            prev = p;
            float t = total > 0 ? along / total : (n > 1 ? (float)i / (n - 1) : 0);
            float width = WidthAt(t) * widthScale * ctx.PixelsPerUnit(p.z);
            ctx.list.AddLinePoint(ctx.ToPixels(p), width, ColorAt(t) * tint);
        }
    }
}
