using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// The full-screen loading picture shown while scenes switch. While shown, its touch area catches every
/// touch so nothing below reacts. It keeps itself across scene changes.
/// </summary>
public class LoadingScreenController : Component
{
    public const string CANVAS_NAME = "Canvas";

    static LoadingScreenController? current;

    GameObject? canvas;
    BoxCollider2D? touchCatcher;

    public bool IsShown => Canvas is { activeSelf: true };

    GameObject? Canvas
    {
        get
        {
            if (!IsAlive(canvas)) canvas = transform.Find(CANVAS_NAME)?.gameObject;
            return canvas;
        }
    }

    BoxCollider2D? TouchCatcher => IsAlive(touchCatcher) ? touchCatcher : touchCatcher = GetComponent<BoxCollider2D>();

    protected override void Awake()
    {
        if (IsAlive(current) && current != this)
        {
            Destroy(gameObject);
            return;
        }
        current = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public void Show()
    {
        if (TouchCatcher is { } c) c.enabled = true;
        Canvas?.SetActive(true);
    }

    public void Hide()
    {
        if (TouchCatcher is { } c) c.enabled = false;
        Canvas?.SetActive(false);
    }
}
