namespace Velmora.Platform;

/// <summary>
/// The view the scenes draw into, in pixels. Normally the whole window; when portrait is asked for on a
/// window wider than tall, the view is an upright 9:16 column in the middle of the window, and
/// <see cref="width"/>, <see cref="height"/> and the cameras describe that column.
/// </summary>
public static class Screen
{
    const int FALLBACK_WIDTH = 1280;
    const int FALLBACK_HEIGHT = 720;

    static ScreenOrientation requested = ScreenOrientation.AutoRotation;

    /// <summary>The window's size in pixels (the platform's screen).</summary>
    public static int windowWidth => Engine.Current.Backend?.ScreenWidth ?? FALLBACK_WIDTH;
    public static int windowHeight => Engine.Current.Backend?.ScreenHeight ?? FALLBACK_HEIGHT;

    /// <summary>The view in window pixels, origin bottom-left (input is offset by it, drawing placed in it).</summary>
    public static Rect viewport
    {
        get
        {
            int w = windowWidth, h = windowHeight;
            bool portrait = requested == ScreenOrientation.Portrait || requested == ScreenOrientation.PortraitUpsideDown;
            if (!portrait || w <= h) return new Rect(0, 0, w, h);
            int vw = Math.Max(1, (int)MathF.Round(h * 9f / 16f));
            return new Rect((w - vw) / 2, 0, vw, h);
        }
    }

    public static int width => (int)viewport.width;
    public static int height => (int)viewport.height;

    /// <summary>Dots per inch as the platform reports them; 0 when it does not know.</summary>
    public static float dpi => Engine.Current.Backend?.Dpi ?? 96f;

    /// <summary>
    /// The orientation asked for by <see cref="orientation"/>'s setter, as set (AutoRotation when nothing was asked).
    /// </summary>
    public static ScreenOrientation requestedOrientation => requested;

    /// <summary>
    /// Reading gives the asked-for orientation, or, under automatic rotation, the view's own shape
    /// (landscape-left when wider than tall, portrait otherwise). Setting asks for one.
    /// </summary>
    public static ScreenOrientation orientation
    {
        get
        {
            if (requested != ScreenOrientation.AutoRotation && requested != ScreenOrientation.Unknown) return requested;
            Rect v = viewport;
            return v.width > v.height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        }
        set => requested = value;
    }

    /// <summary>Which orientations automatic rotation may reach (kept for the application; a desktop does not rotate).</summary>
    public static bool autorotateToPortrait { get; set; } = true;
    public static bool autorotateToPortraitUpsideDown { get; set; } = true;
    public static bool autorotateToLandscapeLeft { get; set; } = true;
    public static bool autorotateToLandscapeRight { get; set; } = true;

    /// <summary>Seconds of inactivity before the display dims; a negative value never dims (kept, not enforced).</summary>
    public static int sleepTimeout { get; set; } = -2;

    /// <summary>Pixels in one centimetre of the screen, using 96 dpi when the screen reports none.</summary>
    public static float pixelsPerCentimeter => (dpi > 0 ? dpi : 96f) / 2.54f;

    internal static void Reset()
    {
        requested = ScreenOrientation.AutoRotation;
        autorotateToPortrait = autorotateToPortraitUpsideDown = autorotateToLandscapeLeft = autorotateToLandscapeRight = true;
        sleepTimeout = -2;
    }
}
