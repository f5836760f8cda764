using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The rhythm game's look, drawn by code once per run: gem notes in the four lane colours, the lane
/// buttons with their shadows, glows, the lane wood and its stripes, and the concert stage behind it all.
/// </summary>
public static class GameArt
{
    /// <summary>Lane colours, left to right: green, red, yellow, blue.</summary>
    public static readonly Color[] LaneColors =
    [
        new(0.27f, 0.86f, 0.42f, 1f), new(0.95f, 0.30f, 0.30f, 1f), new(0.98f, 0.82f, 0.25f, 1f), new(0.30f, 0.62f, 0.98f, 1f),
    ];

    public static readonly Color Bolt = new(0.62f, 0.9f, 1f, 1f);
    public static readonly Color BoltRed = new(1f, 0.32f, 0.25f, 1f);
    public static readonly Color Bonus = new(1f, 0.84f, 0.3f, 1f);
    public static readonly Color LaneDark = new(0.09f, 0.07f, 0.08f, 1f);
    public static readonly Color Label = new(0.97f, 0.94f, 0.86f, 1f);

    const int GEM = 128;
    /// <summary>Gem sprites are 1.7 units across.</summary>
    public const float GEM_SIZE = 1.7f;

    static readonly Sprite?[] gems = new Sprite?[4], bonusGems = new Sprite?[4], buttons = new Sprite?[4];
    static Sprite? shadow, glow, ring;
    static Texture2D? lane, stripes, stage, tail, grille, tolex;

    public static Sprite NoteSprite(int lane) => gems[lane & 3] ??= Gem("Note" + lane, LaneColors[lane & 3], false);
    public static Sprite BonusNoteSprite(int lane) => bonusGems[lane & 3] ??= Gem("BonusNote" + lane, LaneColors[lane & 3], true);
    public static Sprite ButtonSprite(int lane) => buttons[lane & 3] ??= Button("Button" + lane, LaneColors[lane & 3]);
    public static Sprite ButtonShadowSprite => shadow ??= Sprite.Create(Disc("ButtonShadow", 128, new Color(0f, 0f, 0f, 0.7f), 0.55f), 128f / 2.1f);
    public static Sprite GlowSprite => glow ??= Sprite.Create(Disc("Glow", 128, Color.white, 1f), 128f);
    public static Sprite RingSprite => ring ??= Sprite.Create(Ring("Ring", 128), 128f);
    public static Texture2D LaneTexture => lane ??= MakeLane();
    public static Texture2D StripesTexture => stripes ??= MakeStripes();
    public static Texture2D StageTexture => stage ??= MakeStage();
    public static Texture2D TailTexture => tail ??= MakeTail();
    public static Texture2D GrilleTexture => grille ??= MakeGrille();
    public static Texture2D TolexTexture => tolex ??= MakeTolex();

    internal static float Smooth(float e0, float e1, float x)
    {
        float t = Mathf.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }

    internal static uint Hash(uint x, uint y, uint seed)
    {
        uint h = x * 374761393u + y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    internal static float Noise(float x, float y, uint seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float a = (Hash((uint)xi, (uint)yi, seed) & 0xFFFF) / 65535f, b = (Hash((uint)xi + 1, (uint)yi, seed) & 0xFFFF) / 65535f;
        float c = (Hash((uint)xi, (uint)yi + 1, seed) & 0xFFFF) / 65535f, d = (Hash((uint)xi + 1, (uint)yi + 1, seed) & 0xFFFF) / 65535f;
        fx = fx * fx * (3f - 2f * fx); fy = fy * fy * (3f - 2f * fy);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, fx), Mathf.LerpUnclamped(c, d, fx), fy);
    }

    static Color Shade(Color c, float k) => new(Mathf.Clamp01(c.r * k), Mathf.Clamp01(c.g * k), Mathf.Clamp01(c.b * k), c.a);

    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>A round gem: a dark metal rim, a domed coloured face lit from the top-left, a bright highlight.</summary>
    static Sprite Gem(string name, Color color, bool bonus)
    {
        var t = new Texture2D(GEM, GEM, name);
        for (int y = 0; y < GEM; y++)
            for (int x = 0; x < GEM; x++)
            {
                float dx = (x + 0.5f) / GEM * 2f - 1f, dy = (y + 0.5f) / GEM * 2f - 1f;
                // Gems are a little wider than tall, as seen down the lane.
                float r = MathF.Sqrt(dx * dx + dy * dy * 1.35f);
                float alpha = Smooth(0.99f, 0.94f, r);
                Color c;
                if (r > 0.78f)
                {
                    // Rim: brushed metal, lighter at the top.
                    float k = 0.55f + 0.35f * (1f - (dy + 1f) * 0.5f);
                    c = bonus ? Shade(Bonus, k * 1.1f) : new Color(0.72f * k, 0.74f * k, 0.78f * k, 1f);
                }
                else
                {
                    float dome = 1f - r / 0.78f;
                    float light = 0.55f + 0.45f * dome - 0.25f * dy;
                    c = Shade(color, light);
                    // Top-left highlight.
                    float hx = dx + 0.28f, hy = dy + 0.32f;
                    float shine = Smooth(0.3f, 0.0f, MathF.Sqrt(hx * hx * 1.6f + hy * hy * 3f));
                    c = Mix(c, Color.white, shine * 0.85f);
                    if (bonus)
                    {
                        // A star cut into the face.
                        float a = MathF.Atan2(dy, dx);
                        float star = 0.42f + 0.16f * MathF.Cos(5f * a);
                        if (r < star) c = Mix(c, Bonus, 0.75f * Smooth(star, star - 0.06f, r));
                    }
                }
                // A thin dark ring between rim and face.
                if (MathF.Abs(r - 0.78f) < 0.025f) c = Shade(c, 0.35f);
                t.SetPixel(x, y, new Color(c.r, c.g, c.b, alpha));
            }
        t.Apply();
        return Sprite.Create(t, GEM / GEM_SIZE, name);
    }

    /// <summary>The lane button: a chrome bezel around a dark well with a ring of the lane colour.</summary>
    static Sprite Button(string name, Color color)
    {
        const int S = 160;
        var t = new Texture2D(S, S, name);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Smooth(1f, 0.95f, r);
                Color c;
                if (r > 0.82f)
                {
                    float k = 0.6f + 0.4f * (1f - (dy + 1f) * 0.5f) + 0.15f * MathF.Sin(MathF.Atan2(dy, dx) * 8f);
                    c = new Color(0.78f * k, 0.8f * k, 0.84f * k, 1f);
                }
                else if (r > 0.64f)
                {
                    float k = 0.8f + 0.4f * Smooth(0.64f, 0.73f, r) * Smooth(0.82f, 0.73f, r);
                    c = Shade(color, k);
                }
                else
                {
                    // The well, darker towards the bottom with a faint reflection at the top.
                    float k = 0.16f + 0.1f * (1f - (dy + 1f) * 0.5f);
                    c = Mix(new Color(k, k, k * 1.1f, 1f), color, 0.12f);
                    float hy = dy + 0.35f;
                    c = Mix(c, Color.white, 0.18f * Smooth(0.25f, 0f, MathF.Sqrt(dx * dx * 0.5f + hy * hy * 4f)));
                }
                t.SetPixel(x, y, new Color(c.r, c.g, c.b, alpha));
            }
        t.Apply();
        return Sprite.Create(t, S / 2.1f, name);
    }

    static Texture2D Disc(string name, int size, Color color, float hardness)
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = hardness >= 1f ? MathF.Pow(Mathf.Clamp01(1f - r), 2.2f) : Smooth(1f, hardness, r);
                t.SetPixel(x, y, new Color(color.r, color.g, color.b, color.a * a));
            }
        t.Apply();
        return t;
    }

    static Texture2D Ring(string name, int size)
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Exp(-MathF.Pow((r - 0.8f) / 0.08f, 2f));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>The lane: dark ebony with fine grain, lighter in the middle, darker at its edges.</summary>
    static Texture2D MakeLane()
    {
        const int W = 64, H = 256;
        var t = new Texture2D(W, H, "Lane") { repeat = true };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = (x + 0.5f) / W * 2f - 1f;
                float grain = 0.5f + 0.5f * MathF.Sin(x * 1.7f + MathF.Sin(y * 0.05f + x * 0.3f) * 2f);
                float fine = (Hash((uint)x, (uint)y, 5u) & 0xFF) / 255f;
                float k = (0.85f + 0.1f * grain + 0.05f * fine) * (1f - 0.45f * u * u);
                t.SetPixel(x, y, new Color(0.16f * k, 0.12f * k, 0.11f * k, 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>The scrolling stripes: soft bright bars across the lane, like frets passing by.</summary>
    static Texture2D MakeStripes()
    {
        const int W = 8, H = 64;
        var t = new Texture2D(W, H, "LaneStripes") { repeat = true };
        for (int y = 0; y < H; y++)
        {
            float v = (y + 0.5f) / H;
            float a = MathF.Exp(-MathF.Pow((v - 0.5f) / 0.05f, 2f)) * 0.55f;
            for (int x = 0; x < W; x++) t.SetPixel(x, y, new Color(0.9f, 0.85f, 0.75f, a));
        }
        t.Apply();
        return t;
    }

    /// <summary>An amplifier's grille cloth: a fine dark weave with a faint sheen.</summary>
    static Texture2D MakeGrille()
    {
        const int S = 64;
        var t = new Texture2D(S, S, "Grille") { repeat = true };
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float warp = 0.5f + 0.5f * MathF.Sin(x * MathF.PI / 2f);
                float weft = 0.5f + 0.5f * MathF.Sin(y * MathF.PI / 2f);
                float k = 0.12f + 0.08f * (((x + y) & 2) == 0 ? warp : weft);
                t.SetPixel(x, y, new Color(k, k * 0.95f, k * 0.9f, 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>The cabinet's covering: black pebbled vinyl.</summary>
    static Texture2D MakeTolex()
    {
        const int S = 128;
        var t = new Texture2D(S, S, "Tolex") { repeat = true };
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float pebble = Noise(x / 3f, y / 3f, 17u) * 0.6f + Noise(x / 9f, y / 9f, 18u) * 0.4f;
                float k = 0.06f + 0.05f * pebble;
                t.SetPixel(x, y, new Color(k, k, k * 1.05f, 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>A long note's tail: a bright core fading to its edges.</summary>
    static Texture2D MakeTail()
    {
        const int W = 16, H = 32;
        var t = new Texture2D(W, H, "Tail") { repeat = true };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float v = (y + 0.5f) / H * 2f - 1f;
                float a = MathF.Pow(Mathf.Clamp01(1f - MathF.Abs(v)), 0.8f);
                float core = MathF.Exp(-v * v * 12f);
                float k = 0.75f + 0.25f * core;
                t.SetPixel(x, y, new Color(k, k, k, a));
            }
        t.Apply();
        return t;
    }

    static readonly Dictionary<string, Texture2D> songBackgrounds = new();

    /// <summary>The picture of a song's background by its sprite name; null for a name no picture has.</summary>
    public static Texture2D? SongBackground(string spriteName)
    {
        if (songBackgrounds.TryGetValue(spriteName, out Texture2D? done)) return done;
        Texture2D? made = spriteName switch
        {
            "HarbourNights" => MakeHarbour(),
            _ => SongPictures.Draw(spriteName, 512, 256, spriteName),
        };
        if (made is not null) songBackgrounds[spriteName] = made;
        return made;
    }

    static readonly Dictionary<string, Texture2D> songsUnderLights = new();

    /// <summary>
    /// The song's drawing with the stage's lights laid over it at <paramref name="lightsAlpha"/>, once, at the
    /// stage's resolution: one full-window layer in place of two, which a software renderer pays for per pixel.
    /// </summary>
    public static Texture2D? SongBackgroundUnderLights(string spriteName, float lightsAlpha)
    {
        string key = spriteName + "@" + lightsAlpha.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        if (songsUnderLights.TryGetValue(key, out Texture2D? done)) return done;
        Texture2D? song = SongBackground(spriteName);
        if (song is null) return null;
        Texture2D lights = StageTexture;
        var t = new Texture2D(lights.width, lights.height, spriteName + "UnderLights");
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                Color under = Bilinear(song, (x + 0.5f) / t.width, (y + 0.5f) / t.height);
                Color over = lights.GetPixel(x, y);
                float a = lightsAlpha * over.a;
                t.SetPixel(x, y, new Color(under.r + (over.r - under.r) * a, under.g + (over.g - under.g) * a, under.b + (over.b - under.b) * a, 1f));
            }
        t.Apply();
        songsUnderLights[key] = t;
        return t;
    }

    static Color Bilinear(Texture2D t, float u, float v)
    {
        float fx = u * t.width - 0.5f, fy = v * t.height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float ax = fx - x0, ay = fy - y0;
        Color top = Color.Lerp(t.GetPixel(x0, y0), t.GetPixel(x0 + 1, y0), ax);
        Color bottom = Color.Lerp(t.GetPixel(x0, y0 + 1), t.GetPixel(x0 + 1, y0 + 1), ax);
        return Color.Lerp(top, bottom, ay);
    }

    /// <summary>A harbour at night: a deep sky with stars and a moon, the lit skyline, and its lights on the water.</summary>
    static Texture2D MakeHarbour()
    {
        const int W = 512, H = 256;
        var t = new Texture2D(W, H, "HarbourNights");
        var skyline = new float[W];
        var lit = new uint[W];
        for (int x = 0; x < W; x++)
        {
            int block = x / 14;
            uint h = Hash((uint)block, 1u, 21u);
            skyline[x] = 0.38f + (h % 100) / 100f * 0.2f + ((h >> 8) % 7 == 0 ? 0.12f : 0f);
            lit[x] = h;
        }
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = (x + 0.5f) / W, v = (y + 0.5f) / H; // v = 0 at the top
                const float WATER = 0.66f;
                Color c;
                if (v < WATER)
                {
                    c = Mix(new Color(0.02f, 0.03f, 0.1f, 1f), new Color(0.16f, 0.08f, 0.24f, 1f), v / WATER);
                    if (Hash((uint)x, (uint)y, 31u) % 1500 == 0 && v < 0.4f) c = Mix(c, Color.white, 0.8f);
                    float mx = u - 0.78f, my = v - 0.14f;
                    float moon = MathF.Sqrt(mx * mx * 4f + my * my);
                    c = Mix(c, new Color(1f, 0.95f, 0.82f, 1f), Smooth(0.045f, 0.035f, moon));
                    c = Mix(c, new Color(0.5f, 0.45f, 0.6f, 1f), 0.25f * Smooth(0.2f, 0.04f, moon));
                    float top = WATER - skyline[x] * 0.45f;
                    if (v > top)
                    {
                        c = new Color(0.03f, 0.025f, 0.05f, 1f);
                        // Lit windows in rows.
                        if ((x % 14) is > 2 and < 11 && (x % 4) < 2 && (y % 6) < 3 && (Hash((uint)x / 4, (uint)y / 6, lit[x]) & 3) == 0)
                            c = new Color(1f, 0.82f, 0.45f, 1f);
                    }
                }
                else
                {
                    // The water mirrors the skyline's lights, broken by ripples.
                    float w = (v - WATER) / (1f - WATER);
                    c = Mix(new Color(0.05f, 0.04f, 0.12f, 1f), new Color(0.01f, 0.01f, 0.04f, 1f), w);
                    float ripple = MathF.Sin(y * 1.3f + MathF.Sin(x * 0.05f) * 3f);
                    int sx = Math.Clamp(x + (int)(ripple * 3f), 0, W - 1);
                    if ((sx % 14) is > 2 and < 11 && ripple > 0.2f && (Hash((uint)sx / 4, 7u, lit[sx]) & 3) == 0)
                        c = Mix(c, new Color(1f, 0.75f, 0.4f, 1f), 0.5f * (1f - w));
                    float moonPath = MathF.Abs(u - 0.78f);
                    if (moonPath < 0.03f + w * 0.05f && ripple > 0.4f) c = Mix(c, new Color(0.9f, 0.88f, 0.8f, 1f), 0.35f * (1f - w));
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The concert stage behind the guitar and on both sides of the portrait column: a deep purple hall,
    /// coloured spotlight beams from the rig above, a haze, and the crowd's silhouette along the bottom.
    /// </summary>
    static Texture2D MakeStage()
    {
        const int W = 1024, H = 512;
        var t = new Texture2D(W, H, "Stage");
        (float x, Color c)[] beams =
        [
            (0.12f, new Color(0.55f, 0.25f, 0.95f, 1f)), (0.3f, new Color(0.2f, 0.55f, 1f, 1f)), (0.5f, new Color(1f, 0.45f, 0.75f, 1f)),
            (0.7f, new Color(0.2f, 0.55f, 1f, 1f)), (0.88f, new Color(0.55f, 0.25f, 0.95f, 1f)),
        ];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = (x + 0.5f) / W, v = (y + 0.5f) / H; // v = 0 at the top
                Color c = Mix(new Color(0.05f, 0.03f, 0.1f, 1f), new Color(0.13f, 0.05f, 0.17f, 1f), v);
                for (int b = 0; b < beams.Length; b++)
                {
                    // A cone from the rig, widening downwards, swinging outwards.
                    float centre = beams[b].x + (beams[b].x - 0.5f) * v * 0.5f;
                    float width = 0.015f + 0.09f * v;
                    float d = (u - centre) / width;
                    float a = MathF.Exp(-d * d) * (0.35f + 0.25f * (1f - v));
                    c = Mix(c, beams[b].c, a * 0.6f);
                }
                float haze = Noise(u * 24f, v * 12f, 9u) * 0.05f;
                c = new Color(c.r + haze, c.g + haze, c.b + haze * 1.5f, 1f);
                // The rig: a bar of lamps along the top.
                if (v < 0.045f) c = Mix(c, new Color(0.2f, 0.2f, 0.24f, 1f), 0.9f);
                if (v < 0.06f && v > 0.03f && (x % 64) < 12) c = Mix(c, Color.white, 0.8f);
                // The crowd: heads and raised hands against the light.
                float crowd = 0.86f + 0.03f * MathF.Sin(u * 90f) + 0.02f * MathF.Sin(u * 37f + 1f);
                // Heads: a bump every few pixels, and now and then a raised arm.
                float head = MathF.Abs(((x % 18) - 9f) / 9f);
                crowd -= 0.025f * MathF.Sqrt(Mathf.Clamp01(1f - head * head)) * (0.6f + 0.4f * ((Hash((uint)(x / 18), 5u, 6u) & 0xFF) / 255f));
                if (Hash((uint)(x / 18), 3u, 4u) % 9 == 0 && MathF.Abs((x % 18) - 13f) < 1.5f) crowd -= 0.08f;
                if (v > crowd) c = Mix(c, new Color(0.02f, 0.01f, 0.03f, 1f), 0.95f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
