using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Metronome;

/// <summary>
/// Builds the metronome's layout under the main camera from the view's size, keeps the on/off icon
/// docked at a screen edge and runs the icon's glides.
/// </summary>
public class MetronomeManager : Component
{
    /// <summary>Smoothing time of the icon's glide, per axis.</summary>
    public const float GLIDE_TIME = 0.1f;
    public const float GLIDE_DONE = 0.01f;
    /// <summary>How far inside the screen edge a docked icon stays, in icon sizes.</summary>
    public const float EDGE_MARGIN = 0.8f;
    const float LOCAL_Z = 50f;
    // A very wide view would make the panel taller than the screen.
    const float MAX_LOCSCALE_PER_HEIGHT = 0.2f;

    public static readonly Vector3 MIN_SCALE = new(0.01f, 0.01f, 1f);

    public Transform? backgroundCollider;
    public SpriteRenderer? backgroundSpriteRenderer;
    public Transform? metronomeGUI;
    public Transform? closeSide;
    public Transform? metronomOFF;
    public Transform? playMeterSide, tapVolumeSide;
    public Transform? volumeSide, tempoSide, tempoNameSide, tapButtonSide, borderline1Side;
    public Transform? meterSide, meterTxtSide, meter5Side, changeMusicSide, playSide, borderline2Side;
    public Transform? panelBackground;

    public float locScale = 1f;
    public bool outsideScene;
    public bool metOFFmove;
    public bool metronomeON;
    public float bannerMargin;
    public Vector3 closeSideBaseScale, metronomOFFBaseScale, tapVolumeSideBaseScale, playMeterSideBaseScale;
    public Vector3 closeSideBasePos;
    /// <summary>
    /// Where the icon waits before it was ever moved, as a point of the view (0 to 1 from the bottom left);
    /// unset, it waits where the close button opens. A scene whose top right corner is taken sets it.
    /// </summary>
    public Vector2? iconHome;
    Vector3 iconHomePos;
    public Vector3 tmpMetOFFPosition;
    public MetronomeSettings? settings;
    public SoloModeCamera? soloModeCamera;

    float xVelocity, yVelocity;
    Coroutine? glide;
    bool initialised;
    Coroutine? dockRoutine;
    SoloModeCamera.CameraAction? sizeHandler;
    Action? layoutHandler, bannerHandler;

    Camera? Cam => Camera.main;
    float HalfHeight => Cam?.orthographicSize ?? 5f;
    float HalfWidth => Cam is Camera c ? c.orthographicSize * c.aspect : 5f * 16f / 9f;

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        SoloModeCamera.OnCameraSizeChange += sizeHandler ??= OrientChange;
        // Scenes without the solo camera change their view too: a resized window or full screen.
        ScreenLayout.Current.OnLayoutChange += layoutHandler ??= OrientChange;
        AdsManager.OnBannerLoaded += bannerHandler ??= OnAdBannerLoaded;
        if (!initialised) return;
        LandscapeLayout();
        BuildPanelLater();
    }

    protected override void OnDisable()
    {
        // The build goes on when it is enabled again.
        if (panelBuild is not null) StopCoroutine(panelBuild);
        panelBuild = null;
        SoloModeCamera.OnCameraSizeChange -= sizeHandler;
        ScreenLayout.Current.OnLayoutChange -= layoutHandler;
        AdsManager.OnBannerLoaded -= bannerHandler;
    }

    public void Init()
    {
        if (initialised) return;
        initialised = true;
        Transform t = transform;
        FindPanelParts();
        settings = MetronomeManagerScript.Instance?.settings;
        soloModeCamera = FindObjectOfType<SoloModeCamera>();

        Camera? cam = Cam;
        if (cam is not null) t.SetParent(cam.transform, false);
        t.localPosition = new Vector3(0f, 0f, LOCAL_Z);
        LandscapeLayout();
        HidePanel();
        if (metronomOFF is not null && settings is not null)
        {
            metronomOFF.localScale = new Vector3(locScale, locScale, 1f);
            if (settings.beforemetOFFtap) metronomOFF.localPosition = IconAt(IconHome);
            else
            {
                // The window may be smaller than when the icon was put there: it docks again inside the view.
                Vector3 p = settings.oldmetOFFposition;
                float top = HalfHeight - bannerMargin - EDGE_MARGIN * locScale;
                if (p.y > top) p.y = top;
                metronomOFF.localPosition = IconAt(Docked(p, false));
            }
        }
        if (settings is { chordMode: true }) OrientChange();
        BuildPanelLater();
    }

    void FindPanelParts()
    {
        Transform t = transform;
        backgroundCollider = t.Find("BackgroundCollider");
        backgroundSpriteRenderer = backgroundCollider?.gameObject.GetComponent<SpriteRenderer>();
        metronomeGUI = t.Find("MetronomeGUI");
        closeSide = t.Find("close");
        metronomOFF = t.Find("metronomeOFF");
        playMeterSide = t.Find("MetronomeGUI/MeterPlay_Side");
        tapVolumeSide = t.Find("MetronomeGUI/TapVolume_Side");
        panelBackground = t.Find("MetronomeGUI/Panel");
        volumeSide = t.Find("MetronomeGUI/TapVolume_Side/SliderVolume");
        tempoSide = t.Find("MetronomeGUI/TapVolume_Side/SliderTempo");
        tempoNameSide = t.Find("MetronomeGUI/TapVolume_Side/tempoName_Txt");
        tapButtonSide = t.Find("MetronomeGUI/TapVolume_Side/tap_button");
        borderline1Side = t.Find("MetronomeGUI/TapVolume_Side/borderline_0");
        meterSide = t.Find("MetronomeGUI/MeterPlay_Side/Meter");
        meterTxtSide = t.Find("MetronomeGUI/MeterPlay_Side/Meter/metrum_txt");
        meter5Side = t.Find("MetronomeGUI/MeterPlay_Side/Meter/metrum5_txt");
        changeMusicSide = t.Find("MetronomeGUI/MeterPlay_Side/ChangeMusic");
        playSide = t.Find("MetronomeGUI/MeterPlay_Side/play");
        borderline2Side = t.Find("MetronomeGUI/MeterPlay_Side/borderline_1");
    }

    /// <summary>The panel waits hidden (and shrunk) until it is opened.</summary>
    void HidePanel()
    {
        if (backgroundCollider is not null) backgroundCollider.gameObject.SetActive(false);
        if (metronomeGUI is not null)
        {
            metronomeGUI.localScale = MIN_SCALE;
            metronomeGUI.gameObject.SetActive(false);
        }
        if (closeSide is not null) closeSide.gameObject.SetActive(false);
    }

    /// <summary>True once the panel, its close button and its backdrop are there (hidden until opened).</summary>
    public bool PanelReady => metronomeGUI is not null;

    Transform? panelHolder;
    int panelPartsBuilt;
    Coroutine? panelBuild;

    /// <summary>
    /// Nothing of the panel is seen before it is opened, so it is built a part a frame after the scene's first
    /// picture rather than with the scene: the first picture comes sooner and no frame pays for all of it.
    /// </summary>
    void BuildPanelLater()
    {
        if (PanelReady || panelBuild is not null || !IsActiveAndEnabled()) return;
        panelBuild = StartCoroutine(BuildPanelParts());
    }

    IEnumerator<object?> BuildPanelParts()
    {
        while (!PanelReady)
        {
            yield return null;
            BuildNextPanelPart();
        }
        panelBuild = null;
    }

    /// <summary>Builds what is left of the panel now: it is about to be opened.</summary>
    public void EnsurePanel()
    {
        if (PanelReady) return;
        if (panelBuild is not null) StopCoroutine(panelBuild);
        panelBuild = null;
        while (!PanelReady) BuildNextPanelPart();
    }

    void BuildNextPanelPart()
    {
        if (panelHolder is null)
        {
            var holder = new GameObject("PanelParts");
            holder.SetActive(false);
            holder.transform.SetParent(transform, false);
            panelHolder = holder.transform;
        }
        if (panelPartsBuilt < MetronomeGui.PanelParts.Length)
        {
            MetronomeGui.PanelParts[panelPartsBuilt++](panelHolder);
            if (panelPartsBuilt < MetronomeGui.PanelParts.Length) return;
        }
        // The parts wake as a built-in panel would, then are laid out and hidden before anything is drawn.
        MetronomeGui.AttachPanel(panelHolder, transform);
        Destroy(panelHolder.gameObject);
        panelHolder = null;
        FindPanelParts();
        if (bannerMargin > 0f) OnAdBannerLoaded();
        else LandscapeLayout();
        HidePanel();
        controller?.PanelAttached();
    }

    static Vector3 IconAt(Vector3 p) => new(p.x, p.y, -9f);

    /// <summary>Sizes and places every part for the view as it is now.</summary>
    public void LandscapeLayout()
    {
        Camera? cam = Cam;
        float aspect = cam?.aspect ?? 16f / 9f;
        locScale = MathF.Min(aspect * HalfHeight * 0.11f, HalfHeight * MAX_LOCSCALE_PER_HEIGHT);

        Place(tapVolumeSide, Vector3.zero, Vector3.one);
        Place(playMeterSide, Vector3.zero, Vector3.one);
        Place(tempoNameSide, new Vector3(0f, 4.5f, 0f), null);
        Place(tapButtonSide, new Vector3(0f, 2f, 0f), null);
        Place(tempoSide, new Vector3(0f, -1.3f, 0f), Vector3.one);
        Place(borderline1Side, new Vector3(0f, -2.5f, 0f), new Vector3(0.9f, 1f, 1f));
        Place(volumeSide, new Vector3(0f, -3.8f, 0f), Vector3.one);
        Place(borderline2Side, new Vector3(0f, -0.75f, 0f), new Vector3(0.9f, 1f, 1f));
        Place(meterSide, new Vector3(0f, -2.6f, 0f), Vector3.one);
        Place(meterTxtSide, new Vector3(-2.75f, 0f, 0f), null);
        Place(meter5Side, new Vector3(2.75f, 0f, 0f), null);
        Place(changeMusicSide, new Vector3(0f, 0.2f, 0f), null);
        Place(playSide, new Vector3(0f, 2.15f, 0f), new Vector3(1.3f, 1.3f, 1f));
        playSide?.gameObject.GetComponent<VelmoraGUI.UIBaseButton>()?.RebuildButton();

        var closeScale = new Vector3(locScale * 1.2f, locScale * 1.2f, 1f);
        Place(closeSide, null, closeScale);
        closeSideBaseScale = closeScale;
        closeSide?.gameObject.GetComponent<VelmoraGUI.UIBaseButton>()?.RebuildButton();
        metronomOFFBaseScale = new Vector3(locScale, locScale, 1f);
        if (metronomOFF is not null && !metOFFmove && metronomOFF.localScale.x > 0.01f) metronomOFF.localScale = metronomOFFBaseScale;
        Place(playMeterSide, new Vector3(4f * locScale, 0f, 0f), new Vector3(locScale, locScale, 1f));
        Place(tapVolumeSide, new Vector3(-4f * locScale, 0f, 0f), new Vector3(locScale, locScale, 1f));
        playMeterSideBaseScale = tapVolumeSideBaseScale = new Vector3(locScale, locScale, 1f);

        float halfW = HalfWidth, halfH = HalfHeight;
        closeSideBasePos = new Vector3(halfW - 0.6f * locScale * 1.2f - 0.15f, halfH - 0.6f * locScale * 1.2f - 0.15f - bannerMargin, -110f);
        if (closeSide is not null) closeSide.localPosition = closeSideBasePos;
        iconHomePos = iconHome is Vector2 v ? Docked(new Vector3((v.x * 2f - 1f) * halfW, (v.y * 2f - 1f) * halfH, 0f), false) : closeSideBasePos;
        if (panelBackground?.gameObject.GetComponent<SpriteRenderer>() is SpriteRenderer back)
            back.size = new Vector2(MathF.Min(2f * halfW - 0.3f, 16.6f * locScale), MathF.Min(2f * halfH - 0.3f, 10.2f * locScale));
        if (backgroundSpriteRenderer is not null)
        {
            backgroundSpriteRenderer.size = new Vector2(2f * halfW + 1f, 2f * halfH + 1f);
            if (backgroundCollider?.gameObject.GetComponent<BoxCollider2D>() is BoxCollider2D area) area.size = backgroundSpriteRenderer.size;
        }
    }

    static void Place(Transform? part, Vector3? position, Vector3? scale)
    {
        if (part is null) return;
        if (position is Vector3 p) part.localPosition = new Vector3(p.x, p.y, part.localPosition.z);
        if (scale is Vector3 s) part.localScale = s;
    }

    /// <summary>The view changed size or turned: a fresh layout, then the icon settles again.</summary>
    public void OrientChange()
    {
        if (!initialised) return;
        LandscapeLayout();
        if (!IsActiveAndEnabled()) return;
        float wait = metronomeON || settings is { chordMode: true } ? 0.05f : 0.7f;
        if (dockRoutine is not null) StopCoroutine(dockRoutine);
        dockRoutine = StartCoroutine(DockAfter(wait));
    }

    bool IsActiveAndEnabled() => enabled && gameObject.activeInHierarchy;

    IEnumerator<object?> DockAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        dockRoutine = null;
        if (metOFFmove || metronomOFF is null || settings is null) yield break;
        if (controller is { IsMetronomeOpen: true } || controller is { IsPanelShown: true }) yield break;
        if (settings.beforemetOFFtap) CameraSmoothDampToSettingsPosition(metronomOFF, iconHomePos.x, iconHomePos.y);
        else CameraSmoothDampToSettingsPosition(metronomOFF, Docked(metronomOFF.localPosition, outsideScene), true);
    }

    MetronomGUIController? controller => GetComponent<MetronomGUIController>();

    /// <summary>The icon's place before it was ever moved, for the view as it is now.</summary>
    public Vector3 IconHome => iconHomePos;

    /// <summary>
    /// Where an icon let go at a point docks: at the nearer of the side or the top and bottom edges, on
    /// the side of the centre where it lies, a little inside the edge unless it was dropped outside the view.
    /// </summary>
    public Vector3 Docked(Vector3 p, bool outside)
    {
        float halfW = HalfWidth, halfH = HalfHeight;
        float margin = outside ? 0f : EDGE_MARGIN * locScale;
        float inner = EDGE_MARGIN * locScale;
        float roomX = halfW - MathF.Abs(p.x), roomY = halfH - MathF.Abs(p.y);
        float x, y;
        if (roomX <= roomY)
        {
            x = (p.x >= 0f ? 1f : -1f) * (halfW - margin);
            y = Mathf.Clamp(p.y, -halfH + inner, halfH - inner - bannerMargin);
        }
        else
        {
            y = p.y >= 0f ? halfH - margin - bannerMargin : -(halfH - margin);
            x = Mathf.Clamp(p.x, -halfW + inner, halfW - inner);
        }
        return new Vector3(x, y, p.z);
    }

    /// <summary>True when a point (the metronome's own units) lies outside the view.</summary>
    public bool IsOutside(Vector3 p) => MathF.Abs(p.x) > HalfWidth || MathF.Abs(p.y) > HalfHeight;

    /// <summary>Glides the icon to a place; with <paramref name="store"/> the place is saved when it is reached.</summary>
    public void CameraSmoothDampToSettingsPosition(Transform target, Vector3 position, bool store)
    {
        if (glide is not null) StopCoroutine(glide);
        glide = StartCoroutine(Glide(target, position.x, position.y, store));
    }

    public void CameraSmoothDampToSettingsPosition(Transform target, float positionX, float positionY)
    {
        if (glide is not null) StopCoroutine(glide);
        glide = StartCoroutine(Glide(target, positionX, positionY, false));
    }

    IEnumerator<object?> Glide(Transform target, float x, float y, bool store)
    {
        xVelocity = yVelocity = 0f;
        metOFFmove = true;
        while (true)
        {
            Vector3 p = target.localPosition;
            if (MathF.Abs(p.x - x) <= GLIDE_DONE && MathF.Abs(p.y - y) <= GLIDE_DONE) break;
            float dt = Time.deltaTime > 0f ? Time.deltaTime : Time.unscaledDeltaTime;
            p.x = Mathf.SmoothDamp(p.x, x, ref xVelocity, GLIDE_TIME, float.PositiveInfinity, dt);
            p.y = Mathf.SmoothDamp(p.y, y, ref yVelocity, GLIDE_TIME, float.PositiveInfinity, dt);
            target.localPosition = p;
            yield return null;
        }
        target.localPosition = new Vector3(x, y, target.localPosition.z);
        metOFFmove = false;
        outsideScene = false;
        glide = null;
        if (store && settings is not null)
        {
            settings.oldmetOFFposition = target.localPosition;
            MetronomeManagerScript.Instance?.SaveSettings();
        }
    }

    /// <summary>A banner at the top: the panel moves down by half of it, the parts shrink a little, the icon stays below it.</summary>
    public void OnAdBannerLoaded()
    {
        bannerMargin = AdsManager.BannerVisible ? MathF.Max(0f, AdsManager.BannerHeight) : 0f;
        LandscapeLayout();
        if (bannerMargin <= 0f) return;
        if (metronomeGUI is not null) metronomeGUI.localPosition = new Vector3(0f, -bannerMargin * 0.5f, metronomeGUI.localPosition.z);
        if (tapVolumeSide is not null) tapVolumeSide.localScale = tapVolumeSideBaseScale * 0.95f;
        if (playMeterSide is not null) playMeterSide.localScale = playMeterSideBaseScale * 0.95f;
        if (closeSide is not null) closeSide.localScale = closeSideBaseScale * 0.95f;
    }
}
