using Velmora.Platform;
using Velmora.Utils;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// A pop-up that sits in front of the main camera at the same apparent size on every screen: a child of
/// the camera, scaled by its half-height over 4, ten units in front of it. Closing destroys it.
/// </summary>
public abstract class PopUp : Component, IPopUpInterface
{
    public const float PROJECTED_CAMERA_SCALE = 4f;

    ScreenLayout? layout;
    Action? layoutHandler;

    protected override void Awake()
    {
        PlaceInFrontOfCamera();
        layout = ScreenLayout.Current;
        layout.OnLayoutChange += layoutHandler ??= PlaceInFrontOfCamera;
        // A question waits for its answer: the screen under it hears no key but the back key and the help.
        KeyLayers.Modal(gameObject);
    }

    /// <summary>The ring starts on the first answer, so Enter gives it at once.</summary>
    protected override void Start()
    {
        UIBaseButton? first = gameObject.GetComponentInChildren<UIBaseButton>();
        if (first is not null) FocusRing.FocusOn(first.gameObject);
    }

    protected override void OnDestroy()
    {
        if (layout is not null && layoutHandler is not null) layout.OnLayoutChange -= layoutHandler;
    }

    public void PlaceInFrontOfCamera()
    {
        Camera? cam = Camera.main;
        if (cam is null) return;
        transform.SetParent(cam.transform, false);
        float s = cam.orthographicSize / PROJECTED_CAMERA_SCALE;
        transform.localScale = new Vector3(s, s, s);
        transform.localPosition = new Vector3(0f, 0f, 10f);
    }

    public virtual void Show() { }

    public virtual void Close() => Destroy(gameObject);

    public abstract void ButtonTextClick(string name);

    /// <summary>Makes a copy of a pop-up template; none, with an error naming the path, when it is missing.</summary>
    protected static T? Open<T>(string path) where T : PopUp
    {
        GameObject? template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Error("Pop-up not shown: the resource \"" + path + "\" was not found");
            return null;
        }
        GameObject copy = Instantiate(template);
        copy.name = template.name;
        return copy.GetComponent<T>();
    }
}
