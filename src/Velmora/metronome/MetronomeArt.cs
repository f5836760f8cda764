/*
 * Fills small textures pixel by pixel from formulas and holds the fixed colour palette that goes
 * with them. Each property draws its texture on first read, stores it in a static field and
 * returns that same object afterwards, so callers share one instance. Flat marks pass an
 * inside-or-outside test to MakeShape; the disc, glow, icon and pendulum have their own loops
 * because they need shading or several colours. Pixel centres are turned into fractions of the
 * texture, so shapes are written independently of its size. Row 0 is taken as the top, which is
 * why v is computed as one minus the row fraction.
 */
using Velmora.Platform;

namespace Velmora.Metronome;

/// <summary>The metronome's pictures, drawn by code once per run: the icon, the play and stop marks, arrows, a glow.</summary>
public static class MetronomeArt
{
    // Opaque, in the colour it had at 97 % over the dimmed scene: the scene under it need not be drawn.
    public static readonly Color Panel = new(0.11f * 0.97f, 0.1f * 0.97f, 0.12f * 0.97f, 1f);
    public static readonly Color PanelEdge = new(0.62f, 0.47f, 0.27f, 1f);
    public static readonly Color Face = new(0.2f, 0.19f, 0.22f, 1f);
    public static readonly Color FaceEdge = new(0.5f, 0.47f, 0.45f, 1f);
    public static readonly Color Accent = new(1f, 0.72f, 0.28f, 1f);
    public static readonly Color Text = new(0.95f, 0.9f, 0.8f, 1f);
    public static readonly Color DimText = new(0.75f, 0.7f, 0.62f, 1f);
    /// <summary>
    /// Same red, green and blue as PanelEdge, but at 55 % alpha; change the two together to keep
    /// them matching.
    /// </summary>
    public static readonly Color Line = new(0.62f, 0.47f, 0.27f, 0.55f);
    public static readonly Color Track = new(0.06f, 0.05f, 0.06f, 1f);
    public static readonly Color BeatOff = new(0.3f, 0.28f, 0.3f, 1f);
    public static readonly Color Strong = new(1f, 0.55f, 0.2f, 1f);
    public static readonly Color Weak = new(1f, 0.8f, 0.4f, 1f);
    public static readonly Color Normal = new(0.95f, 0.92f, 0.85f, 1f);
    public static readonly Color IconBase = new(0.16f, 0.15f, 0.18f, 0.92f);

    static Texture2D? icon, pendulum, glow, play, stop, arrowUp, arrowDown, cross, disc, plus, minus;

    /// <summary>The metronome's wooden body seen from the front: a tapered case with a scale and a window.</summary>
    public static Texture2D Icon => icon ??= MakeIcon();

    /// <summary>The pendulum rod with its sliding weight, hanging from the bottom of the texture's middle.</summary>
    public static Texture2D Pendulum => pendulum ??= MakePendulum();

    /// <summary>A soft round glow, brightest in the middle.</summary>
    public static Texture2D Glow => glow ??= MakeGlow();

    public static Texture2D Disc => disc ??= MakeDisc();
    /// <summary>
    /// The half-height shrinks as u grows: about 0.4 at the left edge (u = 0.22) and zero at u =
    /// 0.86, which gives a triangle pointing right.
    /// </summary>
    public static Texture2D PlayMark => play ??= MakeShape("MetPlay", (u, v) => u > 0.22f && MathF.Abs(v - 0.5f) < (0.86f - u) * 0.62f);
    public static Texture2D StopMark => stop ??= MakeShape("MetStop", (u, v) => MathF.Abs(u - 0.5f) < 0.3f && MathF.Abs(v - 0.5f) < 0.3f);
    public static Texture2D ArrowUp => arrowUp ??= MakeShape("MetUp", (u, v) => v > 0.25f && v < 0.78f && MathF.Abs(u - 0.5f) < (0.78f - v) * 0.8f);
    /// <summary>
    /// ArrowUp mirrored in v: its limits 0.25 and 0.78 become 0.75 and 0.22, so both arrows have
    /// the same size and slope.
    /// </summary>
    public static Texture2D ArrowDown => arrowDown ??= MakeShape("MetDown", (u, v) => v < 0.75f && v > 0.22f && MathF.Abs(u - 0.5f) < (v - 0.22f) * 0.8f);
    public static Texture2D Minus => minus ??= MakeShape("MetMinus", (u, v) => MathF.Abs(v - 0.5f) < 0.07f && MathF.Abs(u - 0.5f) < 0.28f);
    public static Texture2D Plus => plus ??= MakeShape("MetPlus", (u, v) =>
        (MathF.Abs(v - 0.5f) < 0.07f && MathF.Abs(u - 0.5f) < 0.28f) || (MathF.Abs(u - 0.5f) < 0.07f && MathF.Abs(v - 0.5f) < 0.28f));
    /// <summary>
    /// Two bands along the diagonals u = v and u + v = 1, cut off by a square from 0.18 to 0.82 so
    /// the arms end before the texture's border.
    /// </summary>
    public static Texture2D Cross => cross ??= MakeShape("MetCross", (u, v) =>
        (MathF.Abs(u - v) < 0.09f || MathF.Abs(u + v - 1f) < 0.09f) && MathF.Abs(u - 0.5f) < 0.32f && MathF.Abs(v - 0.5f) < 0.32f);

    /// <summary>A white shape on a clear ground, from a test in texture units (v upwards), edges smoothed by 4× supersampling.</summary>
    static Texture2D MakeShape(string name, Func<float, float, bool> inside)
    {
        const int S = 64;
        var t = new Texture2D(S, S, name);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // Counts how many of the pixel's four sample points, at a quarter and three
                // quarters of its width and height, lie inside.
                int hits = 0;
                for (int sy = 0; sy < 2; sy++)
                    for (int sx = 0; sx < 2; sx++)
                        if (inside((x + 0.25f + 0.5f * sx) / S, 1f - (y + 0.25f + 0.5f * sy) / S)) hits++;
                // Dividing by 4f keeps the fraction: two hits give alpha 0.5, where an integer
                // division would give 0. The colour stays white even at alpha 0, so only alpha
                // varies across an edge.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, hits / 4f));
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeDisc()
    {
        const int S = 96;
        var t = new Texture2D(S, S, "MetDisc");
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // The radius is S / 2 pixels, so this is the distance to the rim in pixels, and
                // alpha fades only over the outermost one.
                float a = Mathf.Clamp01((1f - r) * S * 0.5f);
                // A rim a little lighter than the face, lit from above.
                float rim = r > 0.9f ? 1.25f : 1f;
                float light = 1.08f - 0.16f * ((y + 0.5f) / S);
                // The clamp matters at the top of the rim, where 1.08 * 1.25 * 0.8 comes to about
                // 1.08.
                t.SetPixel(x, y, new Color(Mathf.Clamp01(light * rim * 0.8f), Mathf.Clamp01(light * rim * 0.8f), Mathf.Clamp01(light * rim * 0.8f), a));
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeGlow()
    {
        const int S = 64;
        var t = new Texture2D(S, S, "MetGlow");
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
                // Corners lie beyond radius 1; without the cap, Pow would get a negative base with
                // a fractional exponent and return NaN.
                float r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = MathF.Pow(1f - r, 1.3f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeIcon()
    {
        const int S = 128;
        var t = new Texture2D(S, S, "MetIcon");
        var wood = new Color(0.55f, 0.3f, 0.14f, 1f);
        var dark = new Color(0.3f, 0.15f, 0.07f, 1f);
        var scale = new Color(0.93f, 0.86f, 0.68f, 1f);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // u across, v up, both 0..1; the case narrows from the foot to the top.
                float u = (x + 0.5f) / S, v = 1f - (y + 0.5f) / S;
                // Half-width of the case at this height: 0.4 up to v = 0.08, 0.27 at v = 0.5 and
                // 0.14 at the top.
                float half = 0.4f - 0.26f * Mathf.Clamp01((v - 0.08f) / 0.84f);
                float d = MathF.Abs(u - 0.5f);
                // Later tests overwrite earlier ones, so the order is case, dark border, window,
                // scale marks, then the foot over the case's lower end.
                Color c = Color.clear;
                if (v > 0.04f && v < 0.92f && d < half)
                {
                    float edge = half - d;
                    float grain = 0.92f + 0.08f * MathF.Sin(u * 60f + MathF.Sin(v * 9f) * 2f);
                    // Brightest at u = 0.42, a little left of the middle, and darker towards both
                    // sides.
                    float shade = 0.78f + 0.35f * (1f - MathF.Abs(u - 0.42f) / 0.5f);
                    c = new Color(wood.r * grain * shade, wood.g * grain * shade, wood.b * grain * shade, Mathf.Clamp01(edge * S));
                    // Keeps the alpha just computed, so the dark border does not undo the smoothed
                    // outline.
                    if (edge < 0.025f) c = new Color(dark.r, dark.g, dark.b, c.a);
                    // The window with the tempo scale.
                    float wHalf = half * 0.48f;
                    if (v > 0.3f && v < 0.84f && d < wHalf)
                    {
                        c = new Color(0.16f, 0.1f, 0.07f, 1f);
                        // Cuts the height into 42 bands, each about three pixels, and paints the
                        // even ones: v = 0.49 falls in band 20 and is a mark, v = 0.5 in band 21
                        // and stays dark.
                        if (d < wHalf * 0.35f && ((int)(v * 42f) & 1) == 0) c = scale;
                    }
                }
                // The foot.
                if (v > 0.02f && v < 0.1f && d < 0.44f) c = new Color(dark.r * 1.2f, dark.g * 1.2f, dark.b * 1.2f, 1f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    static Texture2D MakePendulum()
    {
        const int W = 16, H = 128;
        var t = new Texture2D(W, H, "MetPendulum");
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = (x + 0.5f) / W, v = 1f - (y + 0.5f) / H;
                Color c = Color.clear;
                if (MathF.Abs(u - 0.5f) < 0.14f) c = new Color(0.85f, 0.85f, 0.88f, 1f);
                // Painted after the rod so that the weight covers it. At 16 pixels wide the weight
                // takes 14 columns and the rod 4, leaving a clear column on each side.
                if (v > 0.58f && v < 0.72f && MathF.Abs(u - 0.5f) < 0.46f) c = new Color(0.96f, 0.76f, 0.32f, 1f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
