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

    static Texture2D? wood, metal, dot, stripes, headWood;

    /// <summary>Dark rosewood with long grain lines and a few pores.</summary>
    public static Texture2D Wood => wood ??= MakeWood("Wood", new Color(0.33f, 0.19f, 0.1f, 1f), 7u);

    /// <summary>A lighter maple for the headstock.</summary>
    public static Texture2D HeadWood => headWood ??= MakeWood("HeadWood", new Color(0.55f, 0.36f, 0.19f, 1f), 11u);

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
        const int W = 512, H = 128;
        var t = new Texture2D(W, H, name) { repeat = true };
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
