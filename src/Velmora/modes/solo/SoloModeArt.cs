using Velmora.Content;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>The fretboard's look, drawn by code once per run: wood, metal, inlay dots, string windings.</summary>
public static class SoloModeArt
{
    public static readonly Color Stage = new(0.07f, 0.06f, 0.07f, 1f);
    public static readonly Color Body = new(0.12f, 0.07f, 0.06f, 1f);
    public static readonly Color Headstock = new(0.27f, 0.15f, 0.08f, 1f);
    public static readonly Color Nut = new(0.93f, 0.9f, 0.8f, 1f);
    public static readonly Color Inlay = new(0.93f, 0.92f, 0.86f, 1f);
    public static readonly Color PlainString = new(0.86f, 0.87f, 0.9f, 1f);
    public static readonly Color WoundString = new(0.93f, 0.84f, 0.66f, 1f);
    public static readonly Color HintText = new(1f, 0.86f, 0.35f, 1f);
    public static readonly Color FretNumber = new(0.85f, 0.8f, 0.7f, 0.75f);
    public static readonly Color Spark = new(1f, 0.9f, 0.55f, 1f);
    public static readonly Color ButtonFace = new(0.2f, 0.19f, 0.22f, 0.92f);
    public static readonly Color ButtonText = new(0.95f, 0.9f, 0.8f, 1f);

    static Texture2D? wood, metal, dot, stripes, headWood, knob;
    static readonly Dictionary<(int, int, int), Texture2D> bodies = new();

    /// <summary>Dark rosewood with long grain lines and a few pores.</summary>
    public static Texture2D Wood => wood ??= MakeWood("Wood", new Color(0.33f, 0.19f, 0.1f, 1f), 7u);

    /// <summary>A lighter maple for the headstock.</summary>
    public static Texture2D HeadWood => headWood ??= MakeWood("HeadWood", new Color(0.55f, 0.36f, 0.19f, 1f), 11u);

    /// <summary>A control knob from above: a chrome cap in a knurled black skirt, with its pointer.</summary>
    public static Texture2D Knob => knob ??= MakeKnob();

    /// <summary>
    /// The body's top around the end of the neck, <paramref name="width"/> × <paramref name="height"/> units:
    /// a sunburst finish over faint grain, edged with binding where the body's rounded end (a circle of
    /// <paramref name="radius"/> units from the left edge's middle) curves away above and below the neck;
    /// clear outside the outline.
    /// </summary>
    public static Texture2D BodyTop(float width, float height, float radius)
    {
        var key = ((int)MathF.Round(width * 10f), (int)MathF.Round(height * 10f), (int)MathF.Round(radius * 10f));
        if (!bodies.TryGetValue(key, out Texture2D? t)) bodies[key] = t = MakeBody(width, height, radius);
        return t;
    }

    /// <summary>A round fret wire seen from above: bright along its crest, darker at its sides.</summary>
    public static Texture2D Metal => metal ??= MakeMetal();

    /// <summary>A soft-edged white disc.</summary>
    public static Texture2D Dot => dot ??= MakeDot();

    /// <summary>The winding of a wound string: fine slanted light and dark turns, repeating.</summary>
    public static Texture2D Stripes => stripes ??= MakeStripes();

    static uint Hash(uint x, uint y, uint seed)
    {
        uint h = x * 374761393u + y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    /// <summary>Value noise that repeats every <paramref name="period"/> cells along x, so tiled wood shows no seam.</summary>
    static float Noise(float x, float y, uint seed, int period)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        uint x0 = (uint)(((xi % period) + period) % period), x1 = (x0 + 1) % (uint)period;
        float a = (Hash(x0, (uint)yi, seed) & 0xFFFF) / 65535f;
        float b = (Hash(x1, (uint)yi, seed) & 0xFFFF) / 65535f;
        float c = (Hash(x0, (uint)yi + 1, seed) & 0xFFFF) / 65535f;
        float d = (Hash(x1, (uint)yi + 1, seed) & 0xFFFF) / 65535f;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, fx), Mathf.LerpUnclamped(c, d, fx), fy);
    }

    static Texture2D MakeWood(string name, Color baseColor, uint seed)
    {
        var t = new Texture2D(512, 128, name) { repeat = true };
        ArtCache.LoadOrDraw(t, "wood|" + ArtCache.Key(baseColor) + "|" + seed, p => DrawWood(p, baseColor, seed));
        t.Apply();
        return t;
    }

    static void DrawWood(Texture2D t, Color baseColor, uint seed)
    {
        const int W = 512, H = 128;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Grain runs along the neck (x); the wave and the noise bend it.
                float warp = Noise(x / 128f, y / 24f, seed, W / 128) * 3f + Noise(x / 32f, y / 6f, seed + 1, W / 32) * 0.6f;
                float grain = 0.5f + 0.5f * MathF.Sin((y + warp * 3f) * 0.6f);
                float fine = Noise(x / 4f, y * 1.5f, seed + 2, W / 4);
                float pore = Hash((uint)x, (uint)y, seed + 3) % 997 == 0 ? 0.55f : 1f;
                float k = (0.78f + 0.22f * grain) * (0.9f + 0.1f * fine) * pore;
                t.SetPixel(x, y, new Color(baseColor.r * k, baseColor.g * k, baseColor.b * k, 1f));
            }
    }

    const float BODY_PX = 40f;

    static Texture2D MakeBody(float width, float height, float radius)
    {
        var t = new Texture2D(Math.Max(8, (int)(width * BODY_PX)), Math.Max(8, (int)(height * BODY_PX)), "BodyTop");
        ArtCache.LoadOrDraw(t, FormattableString.Invariant($"body|{width:R}|{height:R}|{radius:R}"), p => DrawBody(p, width, height, radius));
        t.Apply();
        return t;
    }

    static void DrawBody(Texture2D t, float width, float height, float radius)
    {
        const float PX = BODY_PX;
        int w = t.width, h = t.height;
        var centre = new Color(0.62f, 0.27f, 0.09f, 1f);
        var rim = new Color(0.11f, 0.04f, 0.03f, 1f);
        var binding = new Color(0.93f, 0.88f, 0.76f, 1f);
        float bindingPx = 0.1f * PX;
        for (int y = 0; y < h; y++)
        {
            float v = ((y + 0.5f) / h) * 2f - 1f;
            float yu = MathF.Abs(v) * height * 0.5f;
            // Round at the end, then straight on past the circle's top and bottom.
            float edgePx = (yu < radius ? radius - MathF.Sqrt(radius * radius - yu * yu) : radius) * PX;
            for (int x = 0; x < w; x++)
            {
                float inside = x + 0.5f - edgePx;
                if (inside < 0f) { t.SetPixel(x, y, new Color(0f, 0f, 0f, 0f)); continue; }
                // Sunburst around a centre far into the body, darkening towards the outline.
                float dx = (w * 0.95f - x) / (w * 0.9f), dy = v * 0.9f;
                float burst = Mathf.Clamp01(MathF.Sqrt(dx * dx + dy * dy) - 0.15f);
                burst = MathF.Max(burst, 1f - Mathf.Clamp01(inside / (0.9f * PX)));
                float grain = 0.94f + 0.06f * MathF.Sin((y + 6f * Noise(x / 60f, y / 20f, 29u, 1 << 20)) * 0.35f);
                Color c = Color.Lerp(centre, rim, burst * burst);
                c = new Color(c.r * grain, c.g * grain, c.b * grain, 1f);
                if (inside < bindingPx) c = Color.Lerp(binding, c, Mathf.Clamp01(inside / bindingPx - 0.6f) * 2.5f);
                // Antialiased outline.
                c.a = Mathf.Clamp01(inside);
                t.SetPixel(x, y, c);
            }
        }
    }

    static Texture2D MakeKnob()
    {
        const int S = 96;
        var t = new Texture2D(S, S, "Knob");
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float angle = MathF.Atan2(dy, dx);
                float a = Mathf.Clamp01((1f - r) * S * 0.5f);
                Color c;
                if (r < 0.58f)
                {
                    // A domed chrome cap lit from the top left.
                    float light = Mathf.Clamp01(0.55f + 0.45f * (-dx * 0.6f + dy * 0.8f) / 0.58f);
                    float v = 0.45f + 0.5f * light;
                    c = new Color(v, v, v * 1.03f, 1f);
                    // The pointer, towards the top.
                    if (MathF.Abs(dx) < 0.05f && dy > 0.1f) c = new Color(0.15f, 0.15f, 0.16f, 1f);
                }
                else
                {
                    float knurl = 0.5f + 0.5f * MathF.Cos(angle * 40f);
                    float v = 0.06f + 0.07f * knurl + 0.05f * Mathf.Clamp01(dy);
                    c = new Color(v, v, v, 1f);
                }
                c.a = a;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeMetal()
    {
        const int W = 16, H = 4;
        var t = new Texture2D(W, H, "FretMetal");
        for (int x = 0; x < W; x++)
        {
            float u = (x + 0.5f) / W * 2f - 1f;
            float crest = MathF.Pow(1f - MathF.Abs(u), 1.6f);
            float v = 0.35f + 0.65f * crest;
            for (int y = 0; y < H; y++) t.SetPixel(x, y, new Color(0.55f + 0.45f * v, 0.55f + 0.43f * v, 0.52f + 0.4f * v, 1f));
        }
        t.Apply();
        return t;
    }

    static Texture2D MakeDot()
    {
        const int S = 64;
        var t = new Texture2D(S, S, "Dot");
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01((1f - r) * 10f);
                float shade = 0.85f + 0.15f * (1f - r);
                t.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeStripes()
    {
        // About six pixels a turn, a whole number of turns across the texture so that its tiles join unseen.
        const int W = 1024, H = 8, TURNS = 171;
        const float PERIOD = (float)W / TURNS;
        var t = new Texture2D(W, H, "Stripes") { repeat = true };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // A slant across the string's width: each turn of the winding leans.
                float phase = ((x + y * 0.75f) % PERIOD) / PERIOD;
                float turn = 0.5f + 0.5f * MathF.Cos(phase * MathF.PI * 2f);
                float edge = 1f - MathF.Abs((y + 0.5f) / H * 2f - 1f) * 0.45f;
                float v = (0.55f + 0.45f * turn) * edge;
                t.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>A plain or textured quad of a size (local units), drawn at an order.</summary>
    public static SpriteRenderer Quad(Transform parent, string name, Vector3 localPosition, Vector2 size, Color color, Texture2D? texture, int order, Vector2? textureScale = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        SpriteRenderer r = go.AddComponent<SpriteRenderer>();
        r.size = size;
        r.color = color;
        r.sortingOrder = order;
        if (texture is not null)
        {
            var m = new Material(texture);
            if (textureScale is Vector2 s) m.mainTextureScale = s;
            r.sharedMaterial = m;
        }
        return r;
    }

    public static TextRenderer Label(Transform parent, string name, Vector3 localPosition, string text, float size, Color color, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        TextRenderer t = go.AddComponent<TextRenderer>();
        t.text = text;
        t.characterSize = size;
        t.color = color;
        t.anchor = TextAnchor.MiddleCenter;
        t.sortingOrder = order;
        return t;
    }
}
