using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>Shrinks a menu that is wider than the view so that all of it shows.</summary>
public class DownMenuScale : Component
{
    public float menuWidth = 16f;

    protected override void Start()
    {
        Camera? cam = Camera.main;
        if (cam is null) return;
        float width = 2f * cam.orthographicSize * cam.aspect;
        if (menuWidth <= width) return;
        Vector3 s = transform.localScale;
        float k = width / menuWidth;
        transform.localScale = new Vector3(s.x * k, s.y * k, s.z * k);
    }
}
