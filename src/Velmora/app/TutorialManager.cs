using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The first-launch tutorial: slides over the screen with next, previous and skip buttons. It shows once,
/// on the very first launch, and tells the screen's manager when it closes.
/// </summary>
public class TutorialManager : Component
{
    public const string TEMPLATE = "TutorialManager";
    public const string INFO_CONTAINER = "InfoContainer";
    const float REFERENCE_HALF_WIDTH = 10.24f;

    public static bool IS_ACTIVE;
    public static bool IS_SHOWED;

    static TutorialManager? instance;

    public readonly List<GameObject> slides = new();
    public int currentSlide;
    public Transform? downMenu;
    public TextRenderer? pageText;
    public TextRenderer? nextLabel;
    ITutorialListener? chordGui;
    EventHandler? clickHandler;
    Utils.ScreenLayout? layout;
    Action? layoutHandler;

    public static TutorialManager? Instance => IsAlive(instance) ? instance : null;

    public int CurrentSlide => currentSlide;

    /// <summary>Shows the tutorial when this is the first launch and it was not shown in this run.</summary>
    public static bool TryShow()
    {
        if (IS_SHOWED) return false;
        if (Settings.Instance is not Settings settings || settings.GetIntValue(Settings.SettingsValuesNames.LaunchCounter) != 1) return false;
        IS_ACTIVE = true;
        TutorialManager? manager = Instance;
        if (manager is null)
        {
            GameObject? template = Resources.Load<GameObject>(TEMPLATE);
            if (template is null)
            {
                Log.Error("Tutorial not shown: the resource \"" + TEMPLATE + "\" was not found");
                IS_ACTIVE = false;
                return false;
            }
            GameObject copy = Instantiate(template);
            copy.name = TEMPLATE;
            manager = copy.GetComponent<TutorialManager>();
        }
        manager?.gameObject.SetActive(true);
        manager?.Init();
        IS_SHOWED = true;
        return true;
    }

    public static bool IsActive() => IS_ACTIVE;

    /// <summary>The back key while the tutorial shows: the next slide.</summary>
    public static void Escape() => Instance?.NextSlide();

    internal static void ResetStatics()
    {
        IS_ACTIVE = false;
        IS_SHOWED = false;
    }

    protected override void Awake()
    {
        instance = this;
        layout = Utils.ScreenLayout.Current;
        layout.OnLayoutChange += layoutHandler ??= Relay;
        // The playing keys still reach the screen under the slides; the ones that move and press are the slides'.
        VelmoraGUI.KeyLayers.Sheet(gameObject);
        Scale();
    }

    /// <summary>As wide as the view, with the menu sign at its own size on screen.</summary>
    void Scale()
    {
        Camera? cam = Camera.main;
        if (cam is null) return;
        float k = cam.aspect * cam.orthographicSize / REFERENCE_HALF_WIDTH;
        // The menu sign keeps its size on screen while the slides scale with the view.
        Vector3 menuWorld = downMenu?.lossyScale ?? Vector3.one;
        transform.localScale = new Vector3(k, k, 1f);
        if (downMenu is not null)
        {
            float after = downMenu.lossyScale.x;
            if (after != 0f) downMenu.localScale = new Vector3(menuWorld.x / after, menuWorld.y / after, 1f);
        }
    }

    protected override void Start() => Place();

    /// <summary>Over the middle of the view, a little low, at 85 % of the view's width.</summary>
    void Place()
    {
        Camera? cam = Camera.main;
        Vector3 origin = cam is not null ? cam.transform.position : Vector3.zero;
        // In front of the camera by enough that the arrows, drawn 25 units nearer, still show.
        float z = origin.z + 35f;
        transform.position = new Vector3(origin.x, origin.y - 0.5f, z);
        Vector3 s = transform.localScale;
        transform.localScale = new Vector3(s.x * 0.85f, s.y * 0.85f, s.z);
        transform.position = new Vector3(origin.x, origin.y - 0.9f, z);
    }

    protected override void OnEnable() => UIBaseButton.ButtonClicked += clickHandler ??= OnButtonClicked;

    protected override void OnDisable() => UIBaseButton.ButtonClicked -= clickHandler;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (layout is not null && layoutHandler is not null) layout.OnLayoutChange -= layoutHandler;
    }

    /// <summary>A view of another shape: scaled and placed again as when it was made.</summary>
    void Relay()
    {
        Scale();
        Place();
    }

    public void Init()
    {
        slides.Clear();
        Transform? container = transform.Find(INFO_CONTAINER);
        if (container is not null)
            for (int i = 0; i < container.childCount; i++) slides.Add(container.GetChild(i).gameObject);
        currentSlide = 0;
        ShowCurrentSlide();
        // Enter turns the page from the start.
        if (transform.Find("NextButton") is Transform next) VelmoraGUI.FocusRing.FocusOn(next.gameObject);
    }

    public void NextSlide()
    {
        currentSlide++;
        if (currentSlide >= slides.Count)
        {
            Skip();
            return;
        }
        ShowCurrentSlide();
    }

    public void PrevSlide()
    {
        if (currentSlide > 0) currentSlide--;
        ShowCurrentSlide();
    }

    public void Skip()
    {
        IS_ACTIVE = false;
        gameObject.SetActive(false);
        chordGui ??= FindObjectOfType<GUISceneManager>() as ITutorialListener;
        chordGui?.OnTutorialClosed();
    }

    public void ShowCurrentSlide()
    {
        for (int i = 0; i < slides.Count; i++) slides[i].SetActive(i == currentSlide);
        if (pageText is not null) pageText.text = (currentSlide + 1) + " / " + slides.Count;
        if (nextLabel is not null) nextLabel.text = currentSlide == slides.Count - 1 ? "Start playing" : "Next >";
    }

    void OnButtonClicked(object? sender, EventArgs e)
    {
        if (sender is not UIBaseButton button || !button.transform.IsChildOf(transform)) return;
        switch (button.gameObject.name)
        {
            case "NextButton": NextSlide(); break;
            case "PrevButton": PrevSlide(); break;
            case "SkipButton": Skip(); break;
        }
    }
}
