using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>
/// The frame time and rate drawn in the top-left corner of the view, dark blue, 2 % of the view's height.
/// <see cref="Enable"/> shows one for the whole run (the command line's --fps).
/// </summary>
public sealed class FPSDisplay : Renderer
{
    public static readonly Color TEXT_COLOR = new(0f, 0f, 0.5f, 1f);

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
        float size = Screen.height * 0.02f;
        ctx.list.AddText(DrawList.SortKey(short.MaxValue, sortingOrder), text, new Vector2(view.x + size * 0.5f, view.y + size * 0.5f), size, TEXT_COLOR);
    }
}
