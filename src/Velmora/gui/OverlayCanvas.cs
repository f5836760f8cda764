using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// A screen-space canvas in front of every screen (the game's canvas too) for full-view overlays, laid
/// out in units of which the view is <see cref="HALF_HEIGHT"/> × 2 high, as the screens' cameras count.
/// </summary>
public static class OverlayCanvas
{
    public const float HALF_HEIGHT = 5f;
    public const int SORTING_ORDER = 100;

    public static GameObject Create(string name, out Vector2 halfSize)
    {
        var go = new GameObject(name);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SORTING_ORDER;
        halfSize = Fit(canvas);
        return go;
    }

    /// <summary>Scales the canvas to the window; returns the half size of the view in its units.</summary>
    public static Vector2 Fit(Canvas canvas)
    {
        float h = Math.Max(1, Screen.height), w = Math.Max(1, Screen.width);
        canvas.scaleFactor = h / (HALF_HEIGHT * 2f);
        return new Vector2(HALF_HEIGHT * w / h, HALF_HEIGHT);
    }
}
