using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>
/// The frame time and rate drawn in the top-left corner of the view, dark blue, 2 % of the view's height
/// (never under 14 pixels), on a cream plate of its own so that it reads over any scene.
/// <see cref="Enable"/> shows one for the whole run (the command line's --fps).
/// </summary>
public sealed class FPSDisplay : Renderer
{
    public static readonly Color TEXT_COLOR = new(0f, 0f, 0.5f, 1f);
    public static readonly Color PLATE_COLOR = new(0.95f, 0.92f, 0.84f, 0.94f);
    const float MIN_PIXELS = 14f;
    /// <summary>The font's mean advance as a share of its size, for the plate's width.</summary>
    const float ADVANCE = 0.6f;

    public float deltaTime;
    public float msec;
    public float fps;

    string text = "";

    public string Text => text;

    /// <summary>Shows the read-out in every scene from now on; a second call does nothing.</summary>
    public static FPSDisplay Enable()
    {
        FPSDisplay? existing = FindObjectOfType<FPSDisplay>(true);
        if (existing is not null) return existing;
        var go = new GameObject("FPSDisplay");
        DontDestroyOnLoad(go);
        FPSDisplay display = go.AddComponent<FPSDisplay>();
        display.sortingOrder = short.MaxValue;
        return display;
    }

    protected override void Update()
    {
        if (FpsText.Advance(ref deltaTime, ref msec, ref fps)) text = FpsText.Format(msec, fps);
    }

    protected override void Draw(in RenderContext ctx)
    {
        if (ctx.cameraOrder != 0 || text.Length == 0) return;
        Rect view = ctx.list.viewport;
        float size = MathF.Max(MIN_PIXELS, Screen.height * 0.02f);
        float pad = size * 0.35f;
        float x0 = view.x + size * 0.5f, y0 = view.y + size * 0.5f;
        float x1 = x0 + text.Length * size * ADVANCE + 2f * pad, y1 = y0 + size + 2f * pad;
        ctx.list.AddQuad(DrawList.SortKey(short.MaxValue, sortingOrder - 1), new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), PLATE_COLOR, null, default);
        ctx.list.AddText(DrawList.SortKey(short.MaxValue, sortingOrder), text, new Vector2(x0 + pad, y0 + pad), size, TEXT_COLOR);
    }
}
