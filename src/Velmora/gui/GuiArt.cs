using Velmora.Content;
using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// Pictures drawn by code for the GUI: rounded panels and the button looks of each state. Made once and
/// kept, so scenes that come and go share them.
/// </summary>
public static class GuiArt
{
    public const float PIXELS_PER_UNIT = 100f;

    public static readonly Color BUTTON_FACE = new(0.20f, 0.23f, 0.30f, 1f);
    public static readonly Color BUTTON_PRESSED = new(0.93f, 0.62f, 0.22f, 1f);
    public static readonly Color BUTTON_DISABLED = new(0.30f, 0.30f, 0.32f, 1f);
    public static readonly Color BUTTON_EDGE = new(0.55f, 0.60f, 0.70f, 1f);
    public static readonly Color LABEL = new(0.95f, 0.93f, 0.88f, 1f);

    public static readonly Color PLATE = new(0.10f, 0.11f, 0.15f, 1f);
    public static readonly Color PLATE_EDGE = new(0.42f, 0.46f, 0.56f, 1f);
    public static readonly Color TRACK = new(0.05f, 0.05f, 0.07f, 1f);
    public static readonly Color MUTED_LABEL = new(0.68f, 0.70f, 0.76f, 1f);

    /// <summary>A check mark drawn as two thick strokes, pivot in the centre, 0.48 units square.</summary>
    public static Sprite Tick()
    {
        const string id = "tick";
        lock (cache)
        {
            if (cache.TryGetValue(id, out Sprite? done)) return done;
            const int S = 48;
            var tex = new Texture2D(S, S, id);
            // Rows count from the top: the short stroke goes down to the right, the long one up to the right.
            Vector2 a = new(9f, 25f), b = new(20f, 37f), c = new(40f, 11f);
            for (int y = 0; y < S; y++)
                for (int x = 0; x < S; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float d = MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c));
                    float alpha = Mathf.Clamp01(4.5f - d);
                    tex.SetPixel(x, y, new Color(BUTTON_PRESSED.r, BUTTON_PRESSED.g, BUTTON_PRESSED.b, alpha));
                }
            tex.Apply();
            Sprite s = Sprite.Create(tex, PIXELS_PER_UNIT, id);
            cache[id] = s;
            return s;
        }
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a, ap = p - a;
        float t = Mathf.Clamp01((ap.x * ab.x + ap.y * ab.y) / (ab.x * ab.x + ab.y * ab.y));
        float dx = ap.x - ab.x * t, dy = ap.y - ab.y * t;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>The button face of a state: NORMAL resting, ENABLE lit, DISABLE greyed.</summary>
    public static Sprite ButtonSprite(UIBaseButton.BUTTON_STATE look, int width = 240, int height = 80) => look switch
    {
        UIBaseButton.BUTTON_STATE.ENABLE => Rounded("btn-on", width, height, 22, BUTTON_PRESSED, new Color(1f, 0.85f, 0.55f, 1f)),
        UIBaseButton.BUTTON_STATE.DISABLE => Rounded("btn-off", width, height, 22, BUTTON_DISABLED, BUTTON_DISABLED),
        _ => Rounded("btn", width, height, 22, BUTTON_FACE, BUTTON_EDGE),
    };

    /// <summary>A rounded rectangle with a 3-pixel edge and a soft top light, pivot in the centre.</summary>
    public static Sprite Rounded(string key, int width, int height, int radius, Color fill, Color edge)
    {
        string id = key + ":" + width + "x" + height + ":" + radius;
        lock (cache)
        {
            if (cache.TryGetValue(id, out Sprite? done)) return done;
            var tex = new Texture2D(width, height, id);
            ArtCache.LoadOrDraw(tex, "rounded|" + radius + "|" + ArtCache.Key(fill) + "|" + ArtCache.Key(edge), p => DrawRounded(p, radius, fill, edge));
            tex.Apply();
            Sprite s = Sprite.Create(tex, PIXELS_PER_UNIT, id);
            cache[id] = s;
            return s;
        }
    }

    static void DrawRounded(Texture2D tex, int radius, Color fill, Color edge)
    {
        int width = tex.width, height = tex.height;
        float r = Math.Min(radius, Math.Min(width, height) / 2);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = RoundedDistance(x + 0.5f, y + 0.5f, width, height, r);
                if (d > 0.5f) { tex.SetPixel(x, y, Color.clear); continue; }
                float coverage = Mathf.Clamp01(0.5f - d);
                // Rows count from the top: the upper half is lit a little.
                float light = 1f + 0.12f * (1f - (float)y / height) - 0.06f;
                Color c = d > -3f ? edge : new Color(fill.r * light, fill.g * light, fill.b * light, fill.a);
                c.a *= coverage;
                tex.SetPixel(x, y, c);
            }
        }
    }

    /// <summary>A plain one-colour quad (stages, curtains), pivot in the centre.</summary>
    public static Sprite Plain(string key, Color color)
    {
        string id = "plain:" + key;
        lock (cache)
        {
            if (cache.TryGetValue(id, out Sprite? done)) return done;
            var tex = new Texture2D(4, 4, id);
            tex.Fill(color);
            tex.Apply();
            Sprite s = Sprite.Create(tex, 4f, id);
            cache[id] = s;
            return s;
        }
    }

    /// <summary>A vertical gradient, top colour to bottom colour, one world unit square.</summary>
    public static Sprite Gradient(string key, Color top, Color bottom)
    {
        string id = "grad:" + key;
        lock (cache)
        {
            if (cache.TryGetValue(id, out Sprite? done)) return done;
            const int h = 64;
            var tex = new Texture2D(h, h, id);
            for (int y = 0; y < h; y++)
            {
                Color c = Color.Lerp(top, bottom, (float)y / (h - 1));
                for (int x = 0; x < h; x++) tex.SetPixel(x, y, c);
            }
            tex.Apply();
            Sprite s = Sprite.Create(tex, h, id);
            cache[id] = s;
            return s;
        }
    }

    /// <summary>Signed distance from a pixel to the rounded rectangle's edge (negative inside).</summary>
    static float RoundedDistance(float x, float y, int w, int h, float r)
    {
        float qx = MathF.Abs(x - w / 2f) - (w / 2f - r);
        float qy = MathF.Abs(y - h / 2f) - (h / 2f - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
