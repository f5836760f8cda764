/*
 * Turns a sprite name into a finished texture. Draw finds the song's Look and passes Paint to the
 * picture cache as the way to fill the pixels; Paint asks Shade for a colour per pixel, and Shade
 * ends in Foreground. A pixel depends only on its position, the Look and the aspect, never on its
 * neighbours, so there is no drawing state to keep. The layers are painted back to front on one
 * colour value, so the order of the statements decides what covers what.
 */
using Velmora.Content;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The pictures of the shipped songs, drawn by code at any size: a sky with its sun or moon, a far ridge,
/// and the song's own scene in silhouette before it. The upright picture behind the guitar and the wide
/// one beside it are the same drawing, laid out by the picture's height so nothing is stretched.
/// </summary>
public static class SongPictures
{
    /// <summary>
    /// Picks the branch in Foreground; Street and Neon share one, and Wires also puts bands across
    /// the sun in Shade.
    /// </summary>
    enum Scene { Beach, Lighthouse, Lanterns, Street, Works, Beacon, Wires, Neon }

    /// <summary>
    /// BodyX is a fraction of the width, while BodyY and BodyR are fractions of the height, so the
    /// disc stays round. Stars is a density, not a count: Shade lights Stars / 3 of 10000 sky
    /// cells, so 260 gives 86, or about 0.9 %, and values under 3 give none.
    /// </summary>
    sealed record Look(Scene Scene, Color SkyTop, Color SkyLow, Color Body, float BodyX, float BodyY, float BodyR, int Stars, Color Ridge, Color Front, bool Water);

    /// <summary>
    /// The keys match by exact case and also go into the cache key in Draw.
    /// </summary>
    static readonly Dictionary<string, Look> Looks = new(StringComparer.Ordinal)
    {
        ["SlowTide"] = new(Scene.Beach, new Color(0.32f, 0.16f, 0.42f), new Color(1f, 0.55f, 0.3f), new Color(1f, 0.85f, 0.5f), 0.55f, 0.56f, 0.09f, 0, new Color(0.45f, 0.2f, 0.3f), new Color(0.08f, 0.04f, 0.08f), true),
        ["QuietLighthouse"] = new(Scene.Lighthouse, new Color(0.02f, 0.04f, 0.12f), new Color(0.12f, 0.2f, 0.38f), new Color(0.95f, 0.95f, 0.88f), 0.22f, 0.18f, 0.045f, 260, new Color(0.06f, 0.1f, 0.2f), new Color(0.02f, 0.03f, 0.06f), true),
        ["LanternWaltz"] = new(Scene.Lanterns, new Color(0.16f, 0.08f, 0.3f), new Color(0.85f, 0.45f, 0.45f), new Color(1f, 0.92f, 0.75f), 0.75f, 0.3f, 0.05f, 90, new Color(0.28f, 0.14f, 0.3f), new Color(0.07f, 0.04f, 0.09f), false),
        ["MidnightWalk"] = new(Scene.Street, new Color(0.01f, 0.02f, 0.07f), new Color(0.1f, 0.12f, 0.28f), new Color(0.92f, 0.92f, 1f), 0.78f, 0.16f, 0.05f, 200, new Color(0.06f, 0.07f, 0.16f), new Color(0.02f, 0.02f, 0.05f), false),
        ["RustBeltShuffle"] = new(Scene.Works, new Color(0.22f, 0.12f, 0.1f), new Color(0.95f, 0.5f, 0.2f), new Color(1f, 0.7f, 0.35f), 0.3f, 0.5f, 0.11f, 0, new Color(0.35f, 0.18f, 0.12f), new Color(0.07f, 0.04f, 0.03f), false),
        ["SignalFire"] = new(Scene.Beacon, new Color(0.05f, 0.02f, 0.05f), new Color(0.45f, 0.1f, 0.08f), new Color(1f, 0.8f, 0.7f), 0.8f, 0.15f, 0.035f, 150, new Color(0.15f, 0.05f, 0.06f), new Color(0.03f, 0.01f, 0.02f), false),
        ["CopperWire"] = new(Scene.Wires, new Color(0.12f, 0.05f, 0.25f), new Color(0.95f, 0.45f, 0.55f), new Color(1f, 0.75f, 0.35f), 0.5f, 0.5f, 0.16f, 40, new Color(0.3f, 0.1f, 0.35f), new Color(0.05f, 0.02f, 0.08f), false),
        ["StaticSprint"] = new(Scene.Neon, new Color(0.02f, 0f, 0.04f), new Color(0.5f, 0.05f, 0.45f), new Color(0.6f, 1f, 0.95f), 0.3f, 0.2f, 0.03f, 120, new Color(0.15f, 0.02f, 0.2f), new Color(0.02f, 0f, 0.03f), false),
    };

    /// <summary>The names of the songs that have a picture.</summary>
    public static IEnumerable<string> Names => Looks.Keys;

    public static bool Has(string spriteName) => Looks.ContainsKey(spriteName);

    /// <summary>A new texture of the song's picture, or none for a name no song has.</summary>
    public static Texture2D? Draw(string spriteName, int width, int height, string textureName)
    {
        // An unknown name leaves here, before a texture is made or the cache is touched.
        if (!Looks.TryGetValue(spriteName, out Look? look)) return null;
        var t = new Texture2D(width, height, textureName);
        // Drawn once per build and size; later starts read it back from the picture cache.
        ArtCache.LoadOrDraw(t, "song|" + spriteName, p => Paint(p, look));
        t.Apply();
        return t;
    }

    /// <summary>
    /// Row 0 is the top of the picture, since v grows downwards; in the code below a larger v is
    /// lower.
    /// </summary>
    static void Paint(Texture2D t, Look look)
    {
        int width = t.width, height = t.height;
        // The cast comes before the division; with whole numbers 1920 / 1080 would be 1 instead of
        // 1.78.
        float aspect = (float)width / height;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // X in heights from the left, v from the top: shapes keep their form at every aspect.
                float v = (y + 0.5f) / height, X = (x + 0.5f) / height;
                t.SetPixel(x, y, Shade(look, X, v, aspect));
            }
    }

    /// <summary>
    /// Height of the horizon, measured from the top. The sky, ridge, ground, city skyline and road
    /// are placed from it, so moving it shifts them, but not the shapes with heights of their own.
    /// </summary>
    const float HORIZON = 0.62f;

    static Color Shade(Look l, float X, float v, float aspect)
    {
        // The power holds the top colour longer: halfway to the horizon the mix is 0.5^1.4, about
        // 0.38, rather than 0.5.
        Color c = Mix(l.SkyTop, l.SkyLow, MathF.Pow(Math.Clamp(v / HORIZON, 0f, 1f), 1.4f));
        if (l.Stars > 0 && v < HORIZON * 0.8f)
        {
            // Stars live on cells 1/300 of the height wide, so one spans about 3.6 pixels at a
            // height of 1080 and keeps its relative size at others.
            uint h = GameArt.Hash((uint)(X * 300f), (uint)(v * 300f), 7u);
            // Higher bits of the same hash set the brightness, from 0.5 to just under 1.
            if (h % 10000 < (uint)l.Stars / 3) c = Mix(c, Color.white, 0.5f + (h >> 20 & 0xFF) / 512f);
        }
        // The sun or moon with its glow, placed across the picture's width.
        float bx = X - l.BodyX * aspect, by = v - l.BodyY;
        float d = MathF.Sqrt(bx * bx + by * by);
        // The glow is 35 % at the centre and falls to about 13 % at three radii.
        c = Mix(c, l.Body, 0.35f * MathF.Exp(-d * d / (l.BodyR * l.BodyR * 9f)));
        // The ground step below repaints from the horizon down, so a disc that reaches past it,
        // such as 0.56 + 0.09 = 0.65, appears to be setting.
        if (v < HORIZON || !l.Water) c = Mix(c, l.Body, GameArt.Smooth(l.BodyR + 0.004f, l.BodyR - 0.004f, d));
        // The threshold drops with v, so the bands thicken towards the bottom of the sun. More
        // than 0.075 above its centre the threshold exceeds 1, which a sine can't pass, and the
        // disc stays whole.
        if (l.Scene == Scene.Wires && d < l.BodyR && MathF.Sin(v * 160f) > 0.55f - (v - l.BodyY) * 6f) c = Mix(c, l.SkyLow, 0.9f);

        // The far ridge.
        float ridge = HORIZON - 0.06f - 0.07f * GameArt.Noise(X * 3f, 1.5f, 3u) - 0.03f * GameArt.Noise(X * 11f, 4f, 5u);
        if (v > ridge && v < HORIZON) c = Mix(c, l.Ridge, 0.85f);

        if (v >= HORIZON)
        {
            // Runs from 0 at the horizon to 1 at the bottom edge.
            float w = (v - HORIZON) / (1f - HORIZON);
            if (l.Water)
            {
                // Replaces the colour instead of blending over it, which removes any sun painted
                // below the horizon.
                c = Mix(Mix(l.SkyLow, l.SkyTop, 0.6f), l.Front, w * 0.8f);
                float ripple = MathF.Sin(v * 420f + MathF.Sin(X * 18f) * 2f);
                float path = MathF.Abs(X - l.BodyX * aspect);
                // The reflection widens from 0.6 radii at the horizon to 2.6 at the bottom while
                // fading to nothing, and only the ripple crests carry it.
                if (path < l.BodyR * (0.6f + 2f * w) && ripple > 0.3f) c = Mix(c, l.Body, 0.55f * (1f - w));
            }
            else
            {
                c = Mix(l.Front, Mix(l.Front, l.Ridge, 0.3f), 1f - w);
            }
        }
        return Foreground(l, c, X, v, aspect);
    }

    /// <summary>Each song's own scene, in silhouette against its sky.</summary>
    static Color Foreground(Look l, Color c, float X, float v, float aspect)
    {
        // Positions multiplied by this follow the width; plain numbers are in picture heights and
        // keep their size.
        float right = aspect;
        switch (l.Scene)
        {
            case Scene.Beach:
            {
                // A sand bar and two leaning palms.
                float sand = 0.9f - 0.03f * MathF.Sin(X * 3f);
                if (v > sand) c = Mix(l.Front, new Color(0.2f, 0.1f, 0.08f), 0.3f);
                foreach (float px in new[] { 0.12f * right + 0.05f, right - 0.15f })
                {
                    // Each palm leans towards the middle of the picture.
                    float lean = px < right / 2 ? 1f : -1f;
                    // Saves the sampling loops for distant pixels. A palm reaches at most about
                    // 0.08 of lean plus 0.16 of frond, so longer fronds or more lean need a larger
                    // limit here and in the box test below.
                    if (MathF.Abs(X - px) > 0.3f) continue;
                    for (float k = 0; k <= 1f; k += 0.02f)
                    {
                        float sx = px + lean * 0.08f * k * k, sy = sand - 0.42f * k;
                        if (Near(X, v, sx, sy, 0.008f * (1.3f - k))) c = l.Front;
                    }
                    float tx = px + lean * 0.08f, ty = sand - 0.42f;
                    if (MathF.Abs(X - tx) > 0.17f || MathF.Abs(v - ty) > 0.15f) continue;
                    // Fronds fan out from the crown and droop under their own weight.
                    for (int f = 0; f < 8; f++)
                    {
                        // Eight angles from -0.12π to 1.12π, so the outermost fronds start
                        // slightly below level.
                        float a = MathF.PI * (-0.12f + f / 7f * 1.24f);
                        float len = 0.12f + 0.02f * (f % 3);
                        for (float k = 0.1f; k <= 1f; k += 0.05f)
                        {
                            // The sine is subtracted because v grows downwards; the k² term bends
                            // the tip down by 0.07 but hardly moves the root.
                            float sx = tx + MathF.Cos(a) * len * k, sy = ty - MathF.Sin(a) * len * k + 0.07f * k * k;
                            if (Near(X, v, sx, sy, 0.009f * (1.1f - k))) c = l.Front;
                        }
                    }
                }
                break;
            }
            case Scene.Lighthouse:
            {
                float cliffTop = 0.7f + 0.12f * Math.Clamp((X - 0.55f * right) * 3f, 0f, 1f) + 0.02f * GameArt.Noise(X * 20f, 2f, 9u);
                if (v > cliffTop && X < right * 0.85f) c = l.Front;
                float lx = right * 0.28f, top = 0.42f, bottom = 0.71f;
                // Half the tower's width, from 0.025 at the top to 0.04 at the foot.
                float half = 0.025f + 0.015f * (v - top) / (bottom - top);
                if (v > top && v < bottom && MathF.Abs(X - lx) < half)
                    c = ((int)((v - top) * 40f) % 2 == 0) ? new Color(0.85f, 0.85f, 0.8f) : new Color(0.55f, 0.1f, 0.1f);
                if (v > top - 0.04f && v <= top && MathF.Abs(X - lx) < 0.022f) c = new Color(1f, 0.95f, 0.6f);
                // The beam sweeps out over the sea.
                float bx = X - lx, by = v - (top - 0.02f);
                // Besides aiming the beam to the right, this keeps the divisor below at 0.01 or
                // more; it would reach zero at bx of about -0.083.
                if (bx > 0)
                {
                    // Distance from the beam's axis in half-widths. The axis climbs 0.12 per unit
                    // to the right, and the beam widens at the same rate.
                    float spread = MathF.Abs(by + bx * 0.12f) / (0.01f + bx * 0.12f);
                    c = Mix(c, new Color(1f, 0.95f, 0.7f), 0.35f * MathF.Exp(-spread * spread) * MathF.Exp(-bx * 0.6f));
                }
                break;
            }
            case Scene.Lanterns:
            {
                float hill = 0.8f - 0.08f * MathF.Sin(X * 2.2f + 0.5f);
                if (v > hill) c = l.Front;
                // Strings of lanterns swinging between poles.
                for (int s = 0; s < 3; s++)
                {
                    float y0 = 0.28f + s * 0.12f, sag = 0.06f;
                    float span = 0.5f, ph = X / span - MathF.Floor(X / span);
                    // The parabola is 0 at both ends of a span and 1 in the middle, so the string
                    // hangs 0.06 lower there.
                    float wy = y0 + sag * 4f * ph * (1f - ph);
                    if (MathF.Abs(v - wy) < 0.0025f) c = Mix(c, l.Front, 0.8f);
                    // Only the lanterns of the pixel's own span are tried. The nearest one beyond
                    // its edge is 0.1 away, where its glow is about 0.2 %, so no seam shows.
                    for (int k = 1; k < 5; k++)
                    {
                        float lx = (MathF.Floor(X / span) + k / 5f) * span, lp = k / 5f;
                        float ly = y0 + sag * 4f * lp * (1f - lp) + 0.03f;
                        // Shrinking the vertical part makes the lanterns about 1.3 times as tall
                        // as they are wide.
                        float dd = MathF.Sqrt((X - lx) * (X - lx) + (v - ly) * (v - ly) * 0.6f);
                        Color warm = s % 2 == 0 ? new Color(1f, 0.7f, 0.3f) : new Color(1f, 0.45f, 0.35f);
                        // The sum can pass 1 at a lantern's centre; Mix clamps it.
                        c = Mix(c, warm, GameArt.Smooth(0.016f, 0.012f, dd) + 0.3f * MathF.Exp(-dd * dd / 0.002f));
                    }
                }
                break;
            }
            case Scene.Street:
            case Scene.Neon:
            {
                bool neon = l.Scene == Scene.Neon;
                int block = (int)(X * 14f);
                // One hash per building sets its height, its window pattern and, in Neon, its
                // window colour. The last argument gives the two scenes different skylines.
                uint h = GameArt.Hash((uint)block, 11u, neon ? 3u : 1u);
                // Tops lie between 0.57 and about 0.29: a remainder of 50 gives 0.57 - 0.14 =
                // 0.43.
                float top = HORIZON + 0.05f - 0.1f - (h % 100) / 100f * 0.28f;
                if (v > top && v < 0.9f)
                {
                    c = l.Front;
                    // Windows keep clear of the outer 15 % of a building, sit in every second
                    // column and third row, and about a third of those are lit.
                    bool window = (X * 14f - block) is > 0.15f and < 0.85f && ((int)(X * 90f) % 2 == 0) && ((int)(v * 110f) % 3 == 0)
                        && GameArt.Hash((uint)(X * 90f), (uint)(v * 110f), h) % 3 == 0;
                    if (window) c = neon ? (h % 2 == 0 ? new Color(1f, 0.2f, 0.8f) : new Color(0.2f, 1f, 0.95f)) : new Color(1f, 0.8f, 0.45f);
                }
                if (v >= 0.9f)
                {
                    c = l.Front;
                    if (neon)
                    {
                        // A grid running to the horizon.
                        float z = (v - 0.9f) / 0.1f;
                        // The growing divisor gives perspective: the lines are 0.05 apart at the
                        // far edge and 0.3 at the bottom.
                        float gx = (X - right / 2) / (0.2f + z) * 4f;
                        if (MathF.Abs(gx - MathF.Round(gx)) < 0.05f || MathF.Sin(MathF.Sqrt(z) * 40f) > 0.96f) c = new Color(1f, 0.2f, 0.8f);
                    }
                }
                if (!neon)
                    for (float lampX = 0.15f; lampX < right; lampX += 0.45f)
                    {
                        if (MathF.Abs(X - lampX) < 0.004f && v > 0.72f && v < 0.9f) c = new Color(0.05f, 0.05f, 0.08f);
                        float dd = MathF.Sqrt((X - lampX) * (X - lampX) + (v - 0.72f) * (v - 0.72f));
                        c = Mix(c, new Color(1f, 0.85f, 0.5f), GameArt.Smooth(0.012f, 0.008f, dd) + 0.25f * MathF.Exp(-dd * dd / 0.004f));
                    }
                else
                {
                    // A bolt of lightning down the sky.
                    float bolt = right * 0.68f + 0.05f * MathF.Sin(v * 25f) + 0.03f * MathF.Sign(MathF.Sin(v * 60f));
                    // Painted after the skyline, so the bolt runs in front of any tower taller
                    // than its lower end.
                    if (v < 0.55f && MathF.Abs(X - bolt) < 0.006f) c = Color.white;
                    else if (v < 0.55f) c = Mix(c, l.Body, 0.3f * MathF.Exp(-(X - bolt) * (X - bolt) / 0.002f));
                }
                break;
            }
            case Scene.Works:
            {
                // Sheds with saw-tooth roofs, chimneys and their smoke, a truss bridge.
                float saw = (X * 8f) - MathF.Floor(X * 8f);
                float roof = 0.74f - 0.05f * saw;
                if (v > roof) c = l.Front;
                for (int k = 0; k < 4; k++)
                {
                    float cx = right * (0.15f + 0.22f * k);
                    float ctop = 0.45f + 0.06f * (k % 2);
                    if (MathF.Abs(X - cx) < 0.018f && v > ctop) c = l.Front;
                    // The middle of the plume moves right as it rises, by 0.18 at its full height
                    // of 0.3.
                    float sx = X - cx - (ctop - v) * 0.6f;
                    float puff = GameArt.Noise(X * 18f, v * 18f, (uint)k);
                    if (v < ctop && v > ctop - 0.3f && MathF.Abs(sx) < 0.03f + (ctop - v) * 0.15f)
                        c = Mix(c, new Color(0.4f, 0.3f, 0.3f), 0.4f * puff * (1f - (ctop - v) / 0.3f));
                }
                float deck = 0.86f;
                if (MathF.Abs(v - deck) < 0.006f) c = l.Front;
                float tri = X * 10f - MathF.Floor(X * 10f);
                if (v < deck && v > deck - 0.08f && MathF.Abs((deck - v) / 0.08f - (tri < 0.5f ? tri * 2 : 2 - tri * 2)) < 0.06f) c = l.Front;
                break;
            }
            case Scene.Beacon:
            {
                // Mountains, and a fire on the nearest peak throwing sparks.
                float peak = right * 0.45f;
                float m1 = 0.6f + 0.25f * MathF.Abs(X - peak) / (0.6f * right) + 0.02f * GameArt.Noise(X * 25f, 1f, 4u);
                float m2 = 0.55f + 0.4f * MathF.Abs(X - right * 0.85f) + 0.03f * GameArt.Noise(X * 12f, 2f, 6u);
                // The far mountains go first so that the near peak covers them.
                if (v > MathF.Min(m2, 0.9f)) c = Mix(c, l.Ridge, 0.9f);
                if (v > m1) c = l.Front;
                float fx = X - peak, fy = v - 0.585f;
                float flame = MathF.Sqrt(fx * fx * 6f + fy * fy);
                c = Mix(c, new Color(1f, 0.55f, 0.15f), 0.6f * MathF.Exp(-flame * flame / 0.004f));
                // The flame narrows from 0.02 at its base to a point 0.06 higher, with noise
                // making its edge ragged.
                if (fy < 0 && fy > -0.06f && MathF.Abs(fx) < 0.02f * (1f + fy / 0.06f) * (0.8f + 0.4f * GameArt.Noise(X * 200f, v * 80f, 2u)))
                    c = new Color(1f, 0.8f, 0.3f);
                uint spark = GameArt.Hash((uint)(X * 260f), (uint)(v * 260f), 13u);
                // Sparks fill a cone that opens upwards, from 0.01 either side at 0.56 to 0.14 at
                // 0.3; one cell in 400 is lit.
                if (v < 0.56f && v > 0.3f && MathF.Abs(fx) < (0.58f - v) * 0.5f && spark % 400 == 0) c = new Color(1f, 0.7f, 0.3f);
                break;
            }
            case Scene.Wires:
            {
                // Poles along a road and the wires sagging between them.
                float span = 0.55f;
                float pole = MathF.Floor(X / span) * span + span * 0.5f;
                if (MathF.Abs(X - pole) < 0.007f && v > 0.3f) c = l.Front;
                if (MathF.Abs(X - pole) < 0.06f && MathF.Abs(v - 0.33f) < 0.005f) c = l.Front;
                for (int w = 0; w < 3; w++)
                {
                    // Each wire hangs from one end of the cross-arms to the same end of the next.
                    float dx = X - (w - 1) * 0.05f - span * 0.5f;
                    // Floor keeps the phase in 0 to 1 left of the first pole too: -0.5 becomes
                    // 0.5, where a cast to int would leave it negative and bend the wire upwards.
                    float phw = dx / span - MathF.Floor(dx / span);
                    float wy = 0.33f + 0.06f * 4f * phw * (1f - phw);
                    if (MathF.Abs(v - wy) < 0.0022f) c = Mix(c, new Color(0.85f, 0.5f, 0.25f), 0.9f);
                }
                float road = 0.95f - v;
                if (v > HORIZON && MathF.Abs(X - right / 2) < (v - HORIZON) * 1.4f) c = Mix(c, new Color(0.12f, 0.06f, 0.12f), 0.8f);
                // The sine's sign cuts the centre line into dashes, which widen towards the viewer
                // along with the road.
                if (v > HORIZON + 0.05f && MathF.Abs(X - right / 2) < 0.004f + (v - HORIZON) * 0.02f && MathF.Sin(road * 80f) > 0) c = new Color(0.95f, 0.8f, 0.4f);
                break;
            }
        }
        return c;
    }

    /// <summary>
    /// Compares squares to avoid a root, as the palm loops call it many times for a pixel.
    /// </summary>
    static bool Near(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r;

    /// <summary>
    /// Clamps the weight, so callers may pass sums above 1, and returns an opaque colour whatever
    /// the alpha of its inputs.
    /// </summary>
    static Color Mix(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);
    }
}
