using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>The world box a renderer covers, for layout: sprites exactly, text from its font's average width.</summary>
public static class RendererBounds
{
    /// <summary>Average advance of DejaVu Sans against the line height, a little generous so text never collides.</summary>
    public const float TEXT_WIDTH_PER_CHAR = 0.6f;

    public static Bounds Of(Renderer? renderer)
    {
        switch (renderer)
        {
            case SpriteRenderer sprite:
                return sprite.bounds;
            case TextRenderer text:
                return OfText(text);
            default:
                return renderer is not null ? new Bounds(renderer.transform.position, Vector3.zero) : default;
        }
    }

    /// <summary>The box of a text block: its longest line times the average advance, its lines times the line height.</summary>
    public static Bounds OfText(TextRenderer text)
    {
        string s = text.displayedText;
        int longest = 0, run = 0, lines = s.Length > 0 ? 1 : 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\n') { lines++; run = 0; continue; }
            if (++run > longest) longest = run;
        }
        Vector3 scale = text.transform.lossyScale;
        float lineHeight = text.characterSize * MathF.Abs(scale.y);
        float w = longest * lineHeight * TEXT_WIDTH_PER_CHAR * MathF.Abs(scale.x / (scale.y == 0f ? 1f : scale.y));
        float h = lines == 0 ? 0f : lineHeight * (1 + (lines - 1) * text.lineSpacing);
        Vector3 p = text.transform.position;
        int column = (int)text.anchor % 3, row = (int)text.anchor / 3;
        float cx = column == 0 ? p.x + w * 0.5f : column == 1 ? p.x : p.x - w * 0.5f;
        float cy = row == 0 ? p.y - h * 0.5f : row == 1 ? p.y : p.y + h * 0.5f;
        return new Bounds(new Vector3(cx, cy, p.z), new Vector3(w, h, 0f));
    }
}
