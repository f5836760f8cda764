/*
 * Show builds a canvas with a plate and a label, then adds the component whose Update counts down
 * and destroys the whole object. A static reference to the latest bubble lets the next Show remove
 * it first.
 */
using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>A short notice at the bottom of the view, in front of every screen, gone after a few seconds (one at a time).</summary>
public sealed class NoticeBubble : Component
{
    public const string NAME = "NoticeBubble";
    public const float SHOWN_SECONDS = 3.5f;
    const float TEXT = 0.34f;

    static NoticeBubble? shown;
    float left;

    /// <summary>The notice now shown, if any.</summary>
    public static NoticeBubble? Current => IsAlive(shown) ? shown : null;

    public string Text { get; private set; } = "";

    public static NoticeBubble Show(string text)
    {
        if (Current is NoticeBubble old) Destroy(old.gameObject);
        GameObject root = OverlayCanvas.Create(NAME, out Vector2 half);
        // Drawn at 150, above overlays left at the canvas's default of 100.
        root.GetComponent<Canvas>()!.sortingOrder = OverlayCanvas.SORTING_ORDER + 50;
        // Twenty characters give 20 × 0.34 × 0.6 + 0.8 = 4.88 units; the cap keeps 0.2 free at
        // each side.
        float width = MathF.Min(half.x * 2f - 0.4f, text.Length * TEXT * 0.6f + 0.8f);
        var position = new Vector3(0f, -half.y + 1.0f, 0f);
        GuiWidgets.Plate(root.transform, "Plate", position, new Vector2(width, TEXT * 2.4f), 0, new Color(0.16f, 0.12f, 0.08f, 0.96f), new Color(0.96f, 0.58f, 0.12f, 1f));
        GuiWidgets.Label(root.transform, "Text", text, position, TEXT, GuiArt.LABEL, 1);
        NoticeBubble bubble = root.AddComponent<NoticeBubble>();
        bubble.Text = text;
        bubble.left = SHOWN_SECONDS;
        shown = bubble;
        return bubble;
    }

    protected override void Update()
    {
        // Unscaled time lets the notice run out even while game time is stopped.
        left -= Time.unscaledDeltaTime;
        if (left <= 0f) Destroy(gameObject);
    }

    internal static void ResetStatics() => shown = null;
}
