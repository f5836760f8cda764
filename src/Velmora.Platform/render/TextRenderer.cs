namespace Velmora.Platform;

/// <summary>
/// Text on the scene's plane. <see cref="characterSize"/> is the height of one line in world units (canvas
/// units on a screen-space canvas), scaled by the object's scale; the pixel size follows from the camera.
/// With <see cref="richText"/>, markup tags such as &lt;b&gt; or &lt;color=#fff&gt; are taken out before drawing.
/// </summary>
public sealed class TextRenderer : Renderer
{
    [SerializeField] string textValue = "";
    string? plain;

    public Color color = Color.white;
    public float characterSize = 0.5f;
    public float lineSpacing = 1f;
    /// <summary>The point of the block on the object's position; lines are aligned to its side (left, centre, right).</summary>
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public bool richText = true;

    public string text
    {
        get => textValue;
        set { value ??= ""; if (ReferenceEquals(value, textValue)) return; textValue = value; plain = null; }
    }

    /// <summary>The text as drawn (markup removed when rich text is on).</summary>
    public string displayedText => plain ??= richText ? StripTags(textValue) : textValue;

    public int lineCount
    {
        get
        {
            string s = displayedText;
            if (s.Length == 0) return 0;
            int lines = 1;
            for (int i = 0; i < s.Length; i++) if (s[i] == '\n') lines++;
            return lines;
        }
    }

    protected internal override void Draw(in RenderContext ctx)
    {
        string s = displayedText;
        if (s.Length == 0 || color.a <= 0) return;
        Matrix2D m = transform.localToWorldMatrix;
        float z = m.tz;
        if (!ctx.InFront(z)) return;
        float scale = MathF.Abs(transform.lossyScale.y);
        float pixelSize = characterSize * scale * ctx.PixelsPerUnit(z);
        if (pixelSize < 0.5f) return;
        Vector2 at = ctx.ToPixels(new Vector2(m.tx, m.ty), z);
        float blockHeight = pixelSize * (1 + (lineCount - 1) * lineSpacing);
        int row = (int)anchor / 3;
        at.y -= row == 0 ? 0 : row == 1 ? blockHeight * 0.5f : blockHeight;
        Color tint = sharedMaterial is Material mat ? color * mat.color : color;
        TextAlign align = ((int)anchor % 3) switch { 0 => TextAlign.Left, 1 => TextAlign.Center, _ => TextAlign.Right };
        ctx.list.AddText(ctx.SortKeyOf(this), s, at, pixelSize, tint, align, lineSpacing);
    }

    static string StripTags(string s)
    {
        if (s.IndexOf('<') < 0) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                int close = s.IndexOf('>', i + 1);
                if (close > i && IsTag(s, i + 1, close)) { i = close; continue; }
            }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }

    static bool IsTag(string s, int start, int end)
    {
        int i = start;
        if (i < end && s[i] == '/') i++;
        int nameStart = i;
        while (i < end && char.IsLetter(s[i])) i++;
        if (i == nameStart) return false;
        ReadOnlySpan<char> name = s.AsSpan(nameStart, i - nameStart);
        return name is "b" or "i" or "u" or "s" or "color" or "size" or "sup" or "sub" or "mark" or "alpha";
    }
}
