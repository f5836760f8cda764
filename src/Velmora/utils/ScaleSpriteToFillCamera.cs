using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>
/// Stretches a background to cover the whole view: moved to the world's origin, scaled up evenly until it
/// is as tall and as wide as the view. It never shrinks; a resize scales it again from its own size.
/// </summary>
public class ScaleSpriteToFillCamera : Component
{
    SpriteRenderer? spriteRenderer;
    Vector3 baseScale;
    Action? layoutHandler;
    ScreenLayout? layout;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        baseScale = transform.localScale;
        Fill();
        layout = ScreenLayout.Current;
        layout.OnLayoutChange += layoutHandler ??= Fill;
    }

    protected override void OnDestroy()
    {
        if (layout is not null && layoutHandler is not null) layout.OnLayoutChange -= layoutHandler;
    }

    void Fill()
    {
        Camera? cam = Camera.main;
        if (cam is null || spriteRenderer is null) return;
        Vector3 p = transform.position;
        transform.position = new Vector3(0f, 0f, p.z);
        transform.localScale = baseScale;
        float h = 2f * cam.orthographicSize;
        float height = spriteRenderer.bounds.size.y;
        if (height > 0f && height < h) Scale(h / height);
        float width = spriteRenderer.bounds.size.x;
        if (width > 0f && cam.aspect * h > width) Scale(cam.aspect * h / width);
        Vector3 s = transform.localScale;
        transform.localScale = new Vector3(s.x, s.y, 1f);
    }

    void Scale(float k)
    {
        Vector3 s = transform.localScale;
        transform.localScale = new Vector3(s.x * k, s.y * k, s.z);
    }
}
