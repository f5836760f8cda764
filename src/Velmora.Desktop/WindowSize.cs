namespace Velmora.Desktop;

/// <summary>
/// The window's size rules: never smaller than the smallest size every screen is laid out for, and never
/// larger than the screen it opens on.
/// </summary>
public static class WindowSize
{
    /// <summary>The smallest window; every screen's layout holds down to this size.</summary>
    public const int MIN_WIDTH = 640;
    public const int MIN_HEIGHT = 360;

    /// <summary>
    /// Raylib cannot tell the work area (the screen less its panels and docks), so a window that does not fit
    /// the screen is fitted into the screen less these margins, which leave room for a panel or dock and the
    /// window's title bar.
    /// </summary>
    public const int PANEL_MARGIN_WIDTH = 40;
    public const int PANEL_MARGIN_HEIGHT = 80;

    /// <summary>The dots per inch of <paramref name="pixels"/> across <paramref name="millimetres"/>; 0 when unknown or implausible.</summary>
    public static float Dpi(int pixels, int millimetres)
    {
        if (millimetres <= 0 || pixels <= 0) return 0f;
        float measured = pixels * 25.4f / millimetres;
        return measured is > 40f and < 1000f ? measured : 0f;
    }

    /// <summary>Each side raised to the smallest window.</summary>
    public static (int width, int height) RaiseToMinimum(int width, int height) =>
        (Math.Max(width, MIN_WIDTH), Math.Max(height, MIN_HEIGHT));

    /// <summary>
    /// A size that fits the screen is kept; a larger one is scaled down, keeping its shape, into the screen
    /// less the panel margins (but never below the smallest window). An unknown screen (0) keeps the size.
    /// </summary>
    public static (int width, int height) FitToScreen(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        int areaWidth = Math.Max(1, screenWidth - PANEL_MARGIN_WIDTH);
        int areaHeight = Math.Max(1, screenHeight - PANEL_MARGIN_HEIGHT);
        double scale = Math.Min((double)areaWidth / width, (double)areaHeight / height);
        return RaiseToMinimum((int)Math.Floor(width * scale), (int)Math.Floor(height * scale));
    }
}
