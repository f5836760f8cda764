/*
 * Builds sprites from plain shapes on a Painter, a float canvas whose origin is the bottom left
 * corner. Each icon property hands Get a key, a size and a drawing routine; Get runs the routine
 * on the first request, turns the canvas into a texture and keeps the sprite in a shared
 * dictionary under a lock. Shapes blend in call order, so later ones cover earlier ones.
 * Backgrounds go through CreateBackground instead, which bypasses that dictionary and draws on
 * each call. Random details come from a fixed seed, so a picture comes out the same each time.
 */
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The rhythm game's pictures, drawn by code once per run: power-up icons, badges, the multiplier
/// plates, button symbols and the song backgrounds. Shapes are rasterised with four-by-four sampling so
/// edges stay smooth at any scale the views use.
/// </summary>
public static class GameViewArt
{
    /// <summary>
    /// Sets the size of the cached sprites: a 128-pixel icon measures 1.28 units.
    /// </summary>
    public const float ICON_PIXELS_PER_UNIT = 100f;

    public static readonly Color SlowTimeColor = new(0.2f, 0.56f, 0.97f, 1f);
    public static readonly Color ClearWayColor = new(0.18f, 0.78f, 0.42f, 1f);
    public static readonly Color DoubleScoreColor = new(0.99f, 0.6f, 0.13f, 1f);
    public static readonly Color Gold = new(1f, 0.8f, 0.26f, 1f);
    public static readonly Color PerfectColor = new(0.62f, 0.3f, 0.95f, 1f);
    public static readonly Color Label = new(0.97f, 0.95f, 0.9f, 1f);
    public static readonly Color Muted = new(0.75f, 0.77f, 0.85f, 1f);
    public static readonly Color Panel = new(0.07f, 0.08f, 0.14f, 0.93f);
    public static readonly Color PanelEdge = new(0.45f, 0.5f, 0.72f, 1f);
    public static readonly Color Dimmer = new(0.02f, 0.02f, 0.05f, 0.72f);
    public static readonly Color ScoreColor = new(1f, 0.92f, 0.6f, 1f);
    public static readonly Color Accent = new(0.99f, 0.6f, 0.13f, 1f);

    /// <summary>The multiplier plates, one colour per step: x1 and below, x2, x3, x4 and up.</summary>
    static readonly Color[] BonusPlateColors =
    [
        new(0.3f, 0.34f, 0.45f, 1f), new(0.16f, 0.7f, 0.4f, 1f), new(0.2f, 0.5f, 0.97f, 1f), new(0.78f, 0.26f, 0.9f, 1f),
    ];

    /// <summary>
    /// Finished sprites by key. The key must name everything that changes the picture, such as
    /// colour and size, because a hit returns the stored sprite without looking at the other
    /// arguments.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    public static Sprite SlowTimeSprite => Get("SlowTime", 128, 128, p => { IconDisc(p, SlowTimeColor); Hourglass(p); });
    public static Sprite ClearWaySprite => Get("ClearWay", 128, 128, p => { IconDisc(p, ClearWayColor); Burst(p); });
    public static Sprite DoubleScoreSprite => Get("DoubleScore", 128, 128, p => { IconDisc(p, DoubleScoreColor); TimesTwo(p); });

    /// <summary>The icon of a power-up.</summary>
    public static Sprite PowerUpSprite(GameModel.PowerUpType type) => type switch
    {
        GameModel.PowerUpType.SlowTime => SlowTimeSprite,
        GameModel.PowerUpType.ClearWay => ClearWaySprite,
        _ => DoubleScoreSprite,
    };

    public static Sprite StarBadge => Get("StarBadge", 160, 160, p =>
    {
        p.Disc(80, 80, 76, new Color(0.1f, 0.12f, 0.24f, 1f));
        p.Ring(80, 80, 72, 6, Gold);
        p.Polygon(StarPoints(80, 84, 56, 23, 5), Gold);
        p.Polygon(StarPoints(80, 84, 40, 16, 5), new Color(1f, 0.9f, 0.52f, 1f));
    });

    public static Sprite PerfectBadge => Get("PerfectBadge", 160, 160, p =>
    {
        p.Disc(80, 80, 76, PerfectColor);
        p.Ring(80, 80, 72, 6, Gold);
        p.Ring(80, 80, 60, 3, new Color(1f, 1f, 1f, 0.5f));
        // The six corners trace a lightning bolt from its upper tip at y 136 to its lower tip at y
        // 24.
        p.Polygon([new(92, 136), new(50, 76), new(76, 76), new(64, 24), new(110, 88), new(84, 88)], Color.white);
    });

    /// <summary>The plate behind the multiplier; index 0 stands for no multiplier.</summary>
    public static Sprite BonusPlate(int index) => Get("BonusPlate" + index, 150, 150, p =>
    {
        // An index outside the table takes the nearest colour: -1 gives the first, 9 the last.
        Color c = BonusPlateColors[Math.Clamp(index, 0, BonusPlateColors.Length - 1)];
        // The dark hexagon reaches 8 pixels further at the corners than the coloured one and shows
        // as its rim; the faint third one sits 11 higher as a sheen.
        p.Polygon(HexagonPoints(75, 75, 72), new Color(c.r * 0.55f, c.g * 0.55f, c.b * 0.55f, 1f));
        p.Polygon(HexagonPoints(75, 75, 64), c);
        p.Polygon(HexagonPoints(75, 86, 44), new Color(1f, 1f, 1f, 0.12f));
    });

    public static int BonusPlateCount => BonusPlateColors.Length;

    public static Sprite PauseSymbol => Get("Pause", 96, 96, p => { p.Box(30, 22, 42, 74, Color.white); p.Box(54, 22, 66, 74, Color.white); });
    /// <summary>
    /// The triangle's centroid is at x 46.7, near the middle of the 96-pixel canvas, although its
    /// bounding box is centred at 54.
    /// </summary>
    public static Sprite PlaySymbol => Get("Play", 96, 96, p => p.Polygon([new(32, 20), new(32, 76), new(76, 48)], Color.white));
    public static Sprite NextSymbol => Get("Next", 96, 96, p =>
    {
        // This tip reaches x 50 and the second triangle starts at 48, so the two join without a
        // gap.
        p.Polygon([new(20, 24), new(20, 72), new(50, 48)], Color.white);
        p.Polygon([new(48, 24), new(48, 72), new(78, 48)], Color.white);
    });

    public static Sprite RestartSymbol => Get("Restart", 96, 96, p =>
    {
        // An open ring turning clockwise, its arrowhead at the upper end of the gap.
        const float r = 26f, a0 = MathF.PI * 0.4f, a1 = MathF.PI * 1.9f;
        // Covers 270 degrees, from 72 to 342, in 28 short strokes of about 9.6 degrees. Their
        // round caps hide the joints, and opaque white does not build up where they overlap.
        for (int i = 0; i < 28; i++)
        {
            float b0 = a0 + (a1 - a0) * i / 28f, b1 = a0 + (a1 - a0) * (i + 1) / 28f;
            p.Segment(48 + r * MathF.Cos(b0), 48 + r * MathF.Sin(b0), 48 + r * MathF.Cos(b1), 48 + r * MathF.Sin(b1), 9, Color.white);
        }
        var at = new Vector2(48 + r * MathF.Cos(a0), 48 + r * MathF.Sin(a0));
        // With y up, (sin, -cos) is the clockwise direction at this angle, so the arrow points
        // into the gap.
        var tangent = new Vector2(MathF.Sin(a0), -MathF.Cos(a0));
        var normal = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        // The tip lies 16 ahead along the tangent; the base lies 4 behind, 13 to either side of
        // the stroke.
        p.Polygon([at + tangent * 16f, at - tangent * 4f + normal * 13f, at - tangent * 4f - normal * 13f], Color.white);
    });

    public static Sprite MenuSymbol => Get("Menu", 96, 96, p =>
    {
        p.Polygon([new(48, 80), new(16, 50), new(80, 50)], Color.white);
        p.Box(26, 18, 70, 52, Color.white);
        // Cuts the doorway out of the wall. It needs replace, because blending a fully transparent
        // colour changes nothing.
        p.Box(42, 18, 54, 36, new Color(0, 0, 0, 0), replace: true);
    });

    /// <summary>A round button face: a filled disc with a light rim.</summary>
    public static Sprite RoundButton(Color fill) => Get("Round" + fill, 112, 112, p =>
    {
        // The face is raised 2 pixels over this darker disc, leaving a lip of 7 pixels at the
        // bottom and 3 at the top.
        p.Disc(56, 56, 54, new Color(fill.r * 0.6f, fill.g * 0.6f, fill.b * 0.6f, fill.a));
        p.Disc(56, 58, 49, fill);
        p.Ring(56, 56, 51, 3, new Color(1f, 1f, 1f, 0.35f));
    });

    /// <summary>A soft white disc for glows and sparks.</summary>
    public static Sprite Glow => Get("Glow", 64, 64, p =>
    {
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - 32) * (x + 0.5f - 32) + (y + 0.5f - 32) * (y + 0.5f - 32)) / 32f;
                float a = Mathf.Clamp01(1f - d);
                // Squaring makes the glow fall off quickly: halfway to the edge the alpha is 0.25,
                // and beyond radius 32 it is 0.
                p.Blend(x, y, new Color(1f, 1f, 1f, a * a));
            }
    });

    /// <summary>A bar with rounded ends, for the progress and bonus bars.</summary>
    public static Sprite Bar(Color fill, int width = 256, int height = 24) => Get("Bar" + fill + width + "x" + height, width, height, p =>
    {
        // The line is inset by the cap radius so its round ends just touch the canvas edges: at
        // 256 by 24 it runs from x 12 to 244, and the caps reach 0 and 256.
        float r = height * 0.5f;
        p.Segment(r, r, width - r, r, height, fill);
        // A thin highlight above the middle, fading with the fill's own alpha so that a
        // translucent bar keeps a matching shine.
        p.Segment(r, r + height * 0.18f, width - r, r + height * 0.18f, height * 0.3f, new Color(1f, 1f, 1f, 0.2f * fill.a));
    });

    /// <summary>A picture by name, drawn on first use.</summary>
    static Sprite Get(string key, int width, int height, Action<Painter> draw)
    {
        // The lock is held while drawing, so a second thread asking for the same key waits and
        // then finds the finished sprite. If drawing throws, nothing is stored and the next
        // request tries again.
        lock (cache)
        {
            if (cache.TryGetValue(key, out Sprite? done)) return done;
            var painter = new Painter(width, height);
            draw(painter);
            Texture2D tex = painter.ToTexture("GameViewArt/" + key);
            Sprite s = Sprite.Create(tex, ICON_PIXELS_PER_UNIT, key);
            cache[key] = s;
            return s;
        }
    }

    /// <summary>
    /// The shared base of the power-up icons: dark edge, coloured face, soft highlight and light
    /// rim. It has to be drawn before the symbol, which it would otherwise cover.
    /// </summary>
    static void IconDisc(Painter p, Color c)
    {
        p.Disc(64, 64, 62, new Color(c.r * 0.5f, c.g * 0.5f, c.b * 0.5f, 1f));
        p.Disc(64, 66, 57, c);
        p.Disc(64, 80, 40, new Color(1f, 1f, 1f, 0.12f));
        p.Ring(64, 64, 60, 3, new Color(1f, 1f, 1f, 0.8f));
    }

    static void Hourglass(Painter p)
    {
        p.Box(38, 96, 90, 104, Color.white);
        p.Box(38, 24, 90, 32, Color.white);
        // The glass narrows to 4 pixels at y 64, from x 62 to 66; the two warm triangles after it
        // are the sand above and below.
        p.Polygon([new(44, 96), new(84, 96), new(66, 64), new(84, 32), new(44, 32), new(62, 64)], Color.white);
        p.Polygon([new(52, 88), new(76, 88), new(64, 70)], new Color(1f, 0.78f, 0.3f, 1f));
        p.Polygon([new(64, 56), new(78, 36), new(50, 36)], new Color(1f, 0.78f, 0.3f, 1f));
    }

    static void Burst(Painter p)
    {
        p.Polygon(StarPoints(64, 64, 46, 20, 8), Color.white);
        p.Disc(64, 64, 14, new Color(1f, 0.95f, 0.55f, 1f));
    }

    static void TimesTwo(Painter p)
    {
        p.Segment(28, 80, 54, 48, 11, Color.white);
        p.Segment(28, 48, 54, 80, 11, Color.white);
        // The "2": an upper arc, a diagonal down to the left, a base line.
        float cx = 82, cy = 80, r = 15;
        for (int i = 0; i < 10; i++)
        {
            // Runs clockwise from 180 degrees over the top to -36 degrees in ten strokes. The
            // diagonal below starts at that same end point, about (94, 71), so the figure stays
            // connected.
            float a0 = MathF.PI * (1f - 1.2f * i / 10f), a1 = MathF.PI * (1f - 1.2f * (i + 1) / 10f);
            p.Segment(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0), cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1), 10, Color.white);
        }
        float ex = cx + r * MathF.Cos(-0.2f * MathF.PI), ey = cy + r * MathF.Sin(-0.2f * MathF.PI);
        p.Segment(ex, ey, 67, 42, 10, Color.white);
        p.Segment(67, 42, 99, 42, 10, Color.white);
    }

    static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int tips)
    {
        var pts = new Vector2[tips * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Starts straight up and goes round in half-tip steps, alternating outer and inner
            // radius; five tips give ten points 36 degrees apart.
            float a = MathF.PI * 0.5f + MathF.PI * i / tips;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    static Vector2[] HexagonPoints(float cx, float cy, float r)
    {
        var pts = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            // Corners at 30, 90, 150 degrees and so on, which puts one at the top and makes the
            // left and right sides vertical.
            float a = MathF.PI / 6f + MathF.PI / 3f * i;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>The atlases of song backgrounds and the pictures in each.</summary>
    public static readonly Dictionary<string, string[]> BackgroundAtlases = BuildAtlases();

    /// <summary>The demo's two atlases, and one of its own for each shipped song's picture (so showing one draws only it).</summary>
    static Dictionary<string, string[]> BuildAtlases()
    {
        var atlases = new Dictionary<string, string[]>(StringComparer.Ordinal)
        {
            ["GameBackgrounds"] = ["HarbourNights"],
            ["GameBackgroundsWide"] = ["HarbourPanorama"],
        };
        // A name "X" becomes the atlas "SongX" holding only "X". Assigning through the indexer
        // lets a repeated name overwrite its entry instead of throwing.
        foreach (string name in SongPictures.Names) atlases[SONG_ATLAS + name] = [name];
        return atlases;
    }

    /// <summary>A shipped song's picture is the only sprite of the atlas "Song" + its name.</summary>
    public const string SONG_ATLAS = "Song";

    /// <summary>
    /// Draws a song background afresh (the resources keep it while it is shown), its shorter side
    /// <see cref="BackgroundController.PICTURE_UNITS"/> long; null for a name no atlas holds.
    /// </summary>
    public static Sprite? CreateBackground(string atlasName, string spriteName)
    {
        (int w, int h) = (atlasName, spriteName) switch
        {
            ("GameBackgrounds", "HarbourNights") => (512, 910),
            ("GameBackgroundsWide", "HarbourPanorama") => (1024, 576),
            _ => (0, 0),
        };
        // Only a pair that follows the naming rule reaches the song painter; if that returns no
        // texture, the method falls through to null.
        if (w == 0 && atlasName == SONG_ATLAS + spriteName && SongPictures.Draw(spriteName, 512, 910, atlasName) is Texture2D song)
            return Sprite.Create(song, 512 / BackgroundController.PICTURE_UNITS, spriteName);
        if (w == 0) return null;
        var painter = new Painter(w, h);
        HarbourNights(painter);
        Texture2D tex = painter.ToTexture(atlasName);
        // Dividing by the shorter side, 512 for the tall picture and 576 for the wide one, gives
        // both the same short side in units.
        return Sprite.Create(tex, MathF.Min(w, h) / BackgroundController.PICTURE_UNITS, spriteName);
    }

    // A harbour at night: a deep sky with a moon, a skyline, and its lights mirrored in the water.
    static void HarbourNights(Painter p)
    {
        // Positions mostly follow the canvas size, so one routine serves both the tall and the
        // wide picture.
        int w = p.width, h = p.height;
        float horizon = h * 0.36f;
        for (int y = 0; y < h; y++)
        {
            float t = (float)y / h;
            Color c = y > horizon
                ? Color.Lerp(new Color(0.16f, 0.09f, 0.26f, 1f), new Color(0.03f, 0.04f, 0.12f, 1f), (y - horizon) / (h - horizon))
                : Color.Lerp(new Color(0.02f, 0.05f, 0.1f, 1f), new Color(0.08f, 0.08f, 0.2f, 1f), y / horizon);
            // Set fills the whole canvas with opaque colour first, so the translucent shapes that
            // follow have something to blend over.
            for (int x = 0; x < w; x++) p.Set(x, y, c);
        }
        // Stars, towers, windows and streaks draw from this one sequence in turn; an extra call to
        // Next changes everything after it.
        uint seed = 17;
        for (int i = 0; i < 160; i++)
        {
            // Keeps stars at least 60 pixels above the horizon, so the canvas must be more than 60
            // pixels taller than the horizon line.
            float sx = Next(ref seed) % w, sy = horizon + 60 + Next(ref seed) % (uint)(h - horizon - 60);
            float a = 0.25f + (Next(ref seed) % 100) / 140f;
            p.Disc(sx, sy, 1.1f + (Next(ref seed) % 10) / 10f, new Color(1f, 1f, 0.95f, a));
        }
        p.Disc(w * 0.8f, h * 0.6f, 44, new Color(1f, 0.96f, 0.82f, 0.1f));
        p.Disc(w * 0.8f, h * 0.6f, 30, new Color(1f, 0.95f, 0.8f, 1f));
        p.Disc(w * 0.8f + 10, h * 0.6f + 7, 26, new Color(0.9f, 0.86f, 0.72f, 0.35f));
        // The skyline: blocks of towers with lit windows.
        float x0 = 0;
        while (x0 < w)
        {
            // Towers are 26 to 65 wide and 40 to 209 high. On the wide picture they can rise past
            // the moon, so they are drawn after it; the last one may run off the right edge, where
            // the painter drops the pixels.
            float bw = 26 + Next(ref seed) % 40, bh = 40 + Next(ref seed) % 170;
            Color body = new(0.05f, 0.05f, 0.11f, 1f);
            p.Box(x0, horizon, x0 + bw, horizon + bh, body);
            for (float wy = horizon + 10; wy < horizon + bh - 8; wy += 14)
                for (float wx = x0 + 5; wx < x0 + bw - 6; wx += 10)
                    if (Next(ref seed) % 5 == 0) p.Box(wx, wy, wx + 4, wy + 6, new Color(1f, 0.78f, 0.4f, 0.85f));
            x0 += bw + 2;
        }
        // Water: darker bands with the lights drawn out into streaks.
        for (int y = 0; y < (int)horizon; y++)
        {
            float k = (float)y / horizon;
            for (int x = 0; x < w; x++)
            {
                // The product of the sines lies between -1 and 1 and is mapped to 0 to 1. With k
                // rising towards the horizon, the tint is strongest there, at an alpha of at most
                // 0.1.
                float wave = 0.5f + 0.5f * MathF.Sin(x * 0.05f + y * 0.9f) * MathF.Sin(y * 0.23f);
                p.Blend(x, y, new Color(0.1f, 0.12f, 0.3f, 0.1f * wave * k));
            }
        }
        for (int i = 0; i < 46; i++)
        {
            float sx = Next(ref seed) % w, len = 20 + Next(ref seed) % 80;
            // Streaks start 4 pixels under the horizon and spread over the next 80 percent of the
            // water's depth, which keeps them above the bottom edge.
            float sy = horizon - 4 - Next(ref seed) % (uint)(horizon * 0.8f);
            p.Segment(sx - len * 0.5f, sy, sx + len * 0.5f, sy, 2.2f, new Color(1f, 0.75f, 0.38f, 0.22f + (Next(ref seed) % 20) / 100f));
        }
        // The moon's reflection, centred under it: the lower line is wider, thinner and fainter.
        p.Segment(w * 0.8f - 30, horizon * 0.7f, w * 0.8f + 30, horizon * 0.7f, 4, new Color(1f, 0.95f, 0.8f, 0.4f));
        p.Segment(w * 0.8f - 50, horizon * 0.5f, w * 0.8f + 50, horizon * 0.5f, 3, new Color(1f, 0.95f, 0.8f, 0.25f));
    }

    /// <summary>
    /// A xorshift step that both updates and returns the state. The state must not be 0, because
    /// shifting and xoring 0 gives 0 for good.
    /// </summary>
    static uint Next(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return s;
    }

    /// <summary>A small float canvas with y up, blended "over", turned into a texture at the end.</summary>
    sealed class Painter(int width, int height)
    {
        public readonly int width = width, height = height;
        /// <summary>
        /// Starts fully transparent, row by row from the bottom, with colours not premultiplied by
        /// alpha.
        /// </summary>
        readonly Color[] px = new Color[width * height];

        public void Set(int x, int y, Color c)
        {
            // The unsigned casts turn a negative coordinate into a huge one, so one comparison
            // covers both ends and shapes may overhang the canvas.
            if ((uint)x < (uint)width && (uint)y < (uint)height) px[y * width + x] = c;
        }

        public void Blend(int x, int y, Color c)
        {
            if ((uint)x >= (uint)width || (uint)y >= (uint)height || c.a <= 0f) return;
            ref Color d = ref px[y * width + x];
            float a = c.a + d.a * (1f - c.a);
            if (a <= 0f) { d = Color.clear; return; }
            // Weights both colours by their alpha and divides by the resulting alpha.
            // Half-transparent white over an empty pixel stays pure white at 0.5; over opaque
            // black it becomes opaque mid-grey.
            d = new Color((c.r * c.a + d.r * d.a * (1f - c.a)) / a, (c.g * c.a + d.g * d.a * (1f - c.a)) / a, (c.b * c.a + d.b * d.a * (1f - c.a)) / a, a);
        }

        /// <summary>
        /// Softens edges by scaling the colour's alpha with the share of the pixel that the shape
        /// covers.
        /// </summary>
        void Cover(int x, int y, float coverage, Color c)
        {
            if (coverage <= 0f) return;
            Blend(x, y, new Color(c.r, c.g, c.b, c.a * Mathf.Clamp01(coverage)));
        }

        public void Disc(float cx, float cy, float r, Color c)
        {
            for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
                for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    // Distance is measured from the pixel's centre: on the edge it gives 0.5, half
                    // a pixel inside 1, half a pixel outside 0.
                    Cover(x, y, r - d + 0.5f, c);
                }
        }

        /// <summary>
        /// The radius runs along the middle of the band: radius 72 with thickness 6 covers 69 to
        /// 75.
        /// </summary>
        public void Ring(float cx, float cy, float r, float thickness, Color c)
        {
            for (int y = (int)(cy - r - thickness); y <= (int)(cy + r + thickness); y++)
                for (int x = (int)(cx - r - thickness); x <= (int)(cx + r + thickness); x++)
                {
                    float d = MathF.Abs(MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - r);
                    Cover(x, y, thickness * 0.5f - d + 0.5f, c);
                }
        }

        public void Box(float x0, float y0, float x1, float y1, Color c, bool replace = false)
        {
            for (int y = (int)y0; y < (int)MathF.Ceiling(y1); y++)
                for (int x = (int)x0; x < (int)MathF.Ceiling(x1); x++)
                {
                    float cov = Overlap(x, x0, x1) * Overlap(y, y0, y1);
                    // Replacing overwrites pixels more than half covered, alpha included, and
                    // leaves hard edges.
                    if (replace) { if (cov > 0.5f) Set(x, y, c); }
                    else Cover(x, y, cov, c);
                }

            // Length of the pixel from p to p + 1 that lies between a and b; a box starting at
            // 2.25 covers 0.75 of column 2. Clamping turns the negative result of no overlap into
            // 0.
            static float Overlap(int p, float a, float b) => Mathf.Clamp01(MathF.Min(p + 1, b) - MathF.Max(p, a));
        }

        /// <summary>A thick line with round caps.</summary>
        public void Segment(float x0, float y0, float x1, float y1, float thickness, Color c)
        {
            float r = thickness * 0.5f;
            float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
            for (int y = (int)(MathF.Min(y0, y1) - r - 1); y <= (int)(MathF.Max(y0, y1) + r + 1); y++)
                for (int x = (int)(MathF.Min(x0, x1) - r - 1); x <= (int)(MathF.Max(x0, x1) + r + 1); x++)
                {
                    float px0 = x + 0.5f - x0, py0 = y + 0.5f - y0;
                    // Projects the pixel onto the line and clamps to its ends, which is what
                    // rounds the caps. A line of no length skips the division and becomes a disc.
                    float t = len2 > 0 ? Mathf.Clamp01((px0 * dx + py0 * dy) / len2) : 0f;
                    float ex = px0 - dx * t, ey = py0 - dy * t;
                    Cover(x, y, r - MathF.Sqrt(ex * ex + ey * ey) + 0.5f, c);
                }
        }

        public void Polygon(Vector2[] pts, Color c)
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (Vector2 v in pts) { minX = MathF.Min(minX, v.x); maxX = MathF.Max(maxX, v.x); minY = MathF.Min(minY, v.y); maxY = MathF.Max(maxY, v.y); }
            for (int y = (int)minY; y <= (int)maxY; y++)
                for (int x = (int)minX; x <= (int)maxX; x++)
                {
                    // Tests 16 points spread evenly in the pixel; 8 of them inside give half
                    // coverage.
                    int inside = 0;
                    for (int sy = 0; sy < 4; sy++)
                        for (int sx = 0; sx < 4; sx++)
                            if (Inside(pts, x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) inside++;
                    Cover(x, y, inside / 16f, c);
                }
        }

        static bool Inside(Vector2[] pts, float x, float y)
        {
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                // Counts the edges crossed by a ray to the right; an odd count means inside. The
                // first test skips horizontal edges, so the division never meets zero, and counts
                // a shared corner consistently.
                if ((pts[i].y > y) != (pts[j].y > y) && x < (pts[j].x - pts[i].x) * (y - pts[i].y) / (pts[j].y - pts[i].y) + pts[i].x)
                    inside = !inside;
            }
            return inside;
        }

        /// <summary>
        /// Flips the rows while copying: in a picture 128 high, canvas row 0 becomes texture row
        /// 127.
        /// </summary>
        public Texture2D ToTexture(string name)
        {
            var tex = new Texture2D(width, height, name);
            // The painter counts rows from the bottom; textures from the top.
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    tex.SetPixel(x, height - 1 - y, px[y * width + x]);
            tex.Apply();
            return tex;
        }
    }
}
