using Velmora.Guitar;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Metronome;

/// <summary>
/// The metronome object a guitar scene carries: the floating on/off icon, the panel with its two halves,
/// the close button and the dimming backdrop. Names are the ones the panel's scripts look up.
/// </summary>
public static class MetronomeGui
{
    public const string TEMPLATE_PATH = "Metronome/Metronome";
    /// <summary>Drawn on the GUI layer above the scenes' menus, below the settings sheet and the pop-ups.</summary>
    public const int ORDER = 260;

    public static void RegisterTemplates()
    {
        Templates.Register(TEMPLATE_PATH, Build);
        Templates.Register(MetronomeManagerScript.TEMPLATE_PATH, MetronomeManagerScript.BuildTemplate);
    }

    /// <summary>
    /// Adds the metronome to the scene being built; it settles under the main camera when it starts.
    /// <paramref name="iconHome"/> is where the icon waits until the player first moves it, as a point of the
    /// view (0 to 1 from the bottom left); by default at the top right, where the panel's close button opens.
    /// </summary>
    public static GameObject? AddTo(Vector2? iconHome = null)
    {
        GameObject? template = Resources.Load<GameObject>(TEMPLATE_PATH);
        if (template is null)
        {
            Log.Error("Metronome not added: the resource \"" + TEMPLATE_PATH + "\" was not found");
            return null;
        }
        GameObject go = Velmora.Platform.Object.Instantiate(template);
        go.name = "Metronome";
        if (go.GetComponent<MetronomeManager>() is MetronomeManager manager) manager.iconHome = iconHome;
        return go;
    }

    /// <summary>
    /// The icon and the scripts. The panel, its close button and its backdrop are not seen until the panel is
    /// opened: <see cref="MetronomeManager"/> builds them from <see cref="PanelParts"/> over the frames after
    /// the first picture, or at once when the panel is opened before that.
    /// </summary>
    static GameObject Build()
    {
        var root = new GameObject("Metronome");
        BuildIcon(root.transform);
        // The back key closes the panel in any scene; two of these in a scene still raise it once a frame.
        root.AddComponent<UIEscapeAction>();
        root.AddComponent<MetronomeManager>();
        root.AddComponent<MetronomGUIController>();
        OnGuiLayer(root.transform);
        return root;
    }

    /// <summary>The panel's parts in the order they are built, each under the given inactive holder.</summary>
    internal static readonly Action<Transform>[] PanelParts = [BuildBackdrop, BuildPanelFrame, BuildTapVolume, BuildMeterPlay, BuildClose];

    /// <summary>The holder's parts become the metronome's first children, in their order, and wake as they were built.</summary>
    internal static void AttachPanel(Transform holder, Transform root)
    {
        for (int i = 0; holder.childCount > 0; i++)
        {
            Transform part = holder.GetChild(0);
            OnGuiLayer(part);
            part.SetParent(root, false);
            part.SetSiblingIndex(i);
        }
    }

    static void OnGuiLayer(Transform t)
    {
        var renderers = new List<Renderer>();
        t.gameObject.GetComponentsInChildren(renderers, true);
        for (int i = 0; i < renderers.Count; i++) renderers[i].sortingLayerName = ShellStage.LAYER_GUI;
    }

    static void BuildBackdrop(Transform holder)
    {
        SpriteRenderer backdrop = SoloModeArt.Quad(holder, "BackgroundCollider", new Vector3(0f, 0f, 10f), new Vector2(1f, 1f), new Color(0f, 0f, 0f, 0f), null, ORDER);
        backdrop.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        backdrop.gameObject.AddComponent<PressGesture>();
    }

    static void BuildPanelFrame(Transform holder)
    {
        var gui = new GameObject("MetronomeGUI");
        gui.transform.SetParent(holder, false);
        // The neck under the panel hears none of its arrows.
        VelmoraGUI.KeyLayers.Sheet(gui);
        SpriteRenderer panel = SoloModeArt.Quad(gui.transform, "Panel", Vector3.zero, new Vector2(1f, 1f), Color.white,
            GuiArt.Rounded("met-panel", 960, 540, 44, MetronomeArt.Panel, MetronomeArt.PanelEdge).texture, ORDER + 1);
        panel.gameObject.name = "Panel";
    }

    static void BuildTapVolume(Transform holder) => BuildTapVolumeSide(holder.Find("MetronomeGUI")!);

    static void BuildMeterPlay(Transform holder) => BuildMeterPlaySide(holder.Find("MetronomeGUI")!);

    static void BuildClose(Transform holder)
    {
        Transform close = Button(holder, "close", Vector3.zero, new Vector2(0.9f, 0.9f), null, MetronomeArt.Cross, ORDER + 10, round: true).transform;
        close.gameObject.AddComponent<CloseClick>();
        // The close button sits beside the panel but is one of its controls for the keyboard.
        holder.Find("MetronomeGUI")?.gameObject.GetComponent<KeyLayer>()?.owners.Add(close.gameObject);
    }

    static void BuildTapVolumeSide(Transform gui)
    {
        var side = new GameObject("TapVolume_Side");
        Transform s = side.transform;
        s.SetParent(gui, false);
        SoloModeArt.Label(s, "tempoName_Txt", Vector3.zero, "Lento", 0.62f, MetronomeArt.Accent, ORDER + 3);
        SoloModeArt.Label(s, "tempo_Txt", new Vector3(0f, 3.35f, 0f), "60", 1.25f, MetronomeArt.Text, ORDER + 3);
        SoloModeArt.Label(s, "bpm_Txt", new Vector3(1.55f, 3.15f, 0f), "BPM", 0.34f, MetronomeArt.DimText, ORDER + 3);
        Button(s, "tap_button", Vector3.zero, new Vector2(3.4f, 1.15f), "TAP", null, ORDER + 3);

        MetronomeSlider tempo = Slider(s, "SliderTempo", "TEMPO", 20f, MetronomeSettings.MAX_TEMPO, true, "arrow_down", "arrow_up", MetronomeArt.ArrowDown, MetronomeArt.ArrowUp);
        tempo.gameObject.AddComponent<TempoSliderManager>();
        SoloModeArt.Quad(s, "borderline_0", Vector3.zero, new Vector2(7.2f, 0.04f), MetronomeArt.Line, null, ORDER + 2);
        Slider(s, "SliderVolume", "VOLUME", 0f, 1f, false, "minus", "plus", null, null);
    }

    static void BuildMeterPlaySide(Transform gui)
    {
        var side = new GameObject("MeterPlay_Side");
        Transform s = side.transform;
        s.SetParent(gui, false);

        // The beats of the measure light up as they are heard.
        var beats = new GameObject("Beats");
        beats.transform.SetParent(s, false);
        beats.transform.localPosition = new Vector3(0f, 4.45f, 0f);
        for (int i = 0; i < 6; i++)
            SoloModeArt.Quad(beats.transform, "Beat" + i, new Vector3((i - 2.5f) * 0.85f, 0f, 0f), new Vector2(0.48f, 0.48f), MetronomeArt.BeatOff, MetronomeArt.Disc, ORDER + 3);

        Button(s, "play", Vector3.zero, new Vector2(1.6f, 1.6f), null, MetronomeArt.PlayMark, ORDER + 3, round: true);

        var music = new GameObject("ChangeMusic");
        music.transform.SetParent(s, false);
        string[] names = ["Click", "Bell", "Wood"];
        for (int i = 0; i < names.Length; i++)
        {
            UIButtonClick b = Button(music.transform, "changeMusic" + i, new Vector3((i - 1) * 2.5f, 0f, 0f), new Vector2(1.8f, 0.75f), names[i], null, ORDER + 3);
            b.scaleDown = false;
        }
        SoloModeArt.Quad(s, "borderline_1", Vector3.zero, new Vector2(7.2f, 0.04f), MetronomeArt.Line, null, ORDER + 2);

        var meter = new GameObject("Meter");
        Transform m = meter.transform;
        m.SetParent(s, false);
        SoloModeArt.Label(m, "metrum_txt", Vector3.zero, "METER", 0.34f, MetronomeArt.DimText, ORDER + 3);
        SoloModeArt.Label(m, "metrum5_txt", Vector3.zero, "", 0.45f, MetronomeArt.Accent, ORDER + 3);
        MeterColumn(m, "metrumUp", -1.2f);
        SoloModeArt.Label(m, "slash", Vector3.zero, "/", 0.9f, MetronomeArt.DimText, ORDER + 3);
        MeterColumn(m, "metrumDown", 1.2f);
    }

    static void MeterColumn(Transform meter, string suffix, float x)
    {
        UIButtonClick frame = Button(meter, "frame_" + suffix, new Vector3(x, 0f, 0f), new Vector2(1.25f, 1.05f), "4", null, ORDER + 3);
        frame.transform.Find("Label")!.gameObject.GetComponent<TextRenderer>()!.characterSize = 0.72f;
        Button(meter, "arrow_up_" + suffix, new Vector3(x, 1.0f, 0f), new Vector2(1.1f, 0.7f), null, MetronomeArt.ArrowUp, ORDER + 3);
        Button(meter, "arrow_down_" + suffix, new Vector3(x, -1.0f, 0f), new Vector2(1.1f, 0.7f), null, MetronomeArt.ArrowDown, ORDER + 3);
    }

    static MetronomeSlider Slider(Transform parent, string name, string title, float min, float max, bool whole, string downName, string upName, Texture2D? downMark, Texture2D? upMark)
    {
        const float LENGTH = 4.6f;
        var go = new GameObject(name);
        Transform t = go.transform;
        t.SetParent(parent, false);
        SoloModeArt.Label(t, "Title", new Vector3(0f, 0.62f, 0f), title, 0.3f, MetronomeArt.DimText, ORDER + 3);
        SoloModeArt.Quad(t, "Background", Vector3.zero, new Vector2(LENGTH, 0.22f), Color.white, GuiArt.Rounded("met-track", 230, 12, 6, MetronomeArt.Track, MetronomeArt.FaceEdge).texture, ORDER + 3);
        SoloModeArt.Quad(t, "Fill", Vector3.zero, new Vector2(LENGTH, 0.14f), MetronomeArt.Accent, null, ORDER + 4);
        SoloModeArt.Quad(t, "Handle", Vector3.zero, new Vector2(0.5f, 0.5f), MetronomeArt.Normal, MetronomeArt.Disc, ORDER + 5);
        // An unseen quad of the touch area's size puts the slider's touches in front of the backdrop.
        SpriteRenderer hitArea = go.AddComponent<SpriteRenderer>();
        hitArea.size = new Vector2(LENGTH + 0.4f, 0.8f);
        hitArea.color = Color.clear;
        hitArea.sortingOrder = ORDER + 2;
        go.AddComponent<BoxCollider2D>().size = hitArea.size;
        go.AddComponent<PressGesture>();
        PanGesture pan = go.AddComponent<PanGesture>();
        pan.threshold = 0.02f;
        MetronomeSlider slider = go.AddComponent<MetronomeSlider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        slider.length = LENGTH;

        ArrowButton(t, downName, new Vector3(-LENGTH * 0.5f - 0.75f, 0f, 0f), downMark ?? MetronomeArt.Minus, name == "SliderTempo" ? 0 : 1, 0);
        ArrowButton(t, upName, new Vector3(LENGTH * 0.5f + 0.75f, 0f, 0f), upMark ?? MetronomeArt.Plus, name == "SliderTempo" ? 0 : 1, 1);
        return slider;
    }

    static void ArrowButton(Transform slider, string name, Vector3 position, Texture2D mark, int type, int direction)
    {
        UIButtonClick b = Button(slider, name, position, new Vector2(0.85f, 0.85f), null, mark, ORDER + 3, round: true);
        b.gameObject.AddComponent<LongPressGesture>().timeToPress = 0.45f;
        DoubleTap_LongPressScript hold = b.gameObject.AddComponent<DoubleTap_LongPressScript>();
        hold.type = (DoubleTap_LongPressScript.SliderValuesTypes)type;
        hold.direction = (DoubleTap_LongPressScript.Directions)direction;
    }

    /// <summary>A push button with a face, a label or a mark, a touch area and the press and release gestures.</summary>
    static UIButtonClick Button(Transform parent, string name, Vector3 position, Vector2 size, string? label, Texture2D? mark, int order, bool round = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        SpriteRenderer face = go.AddComponent<SpriteRenderer>();
        face.size = size;
        face.color = Color.white;
        face.sortingOrder = order;
        Texture2D faceTexture = round ? MetronomeArt.Disc : GuiArt.Rounded("met-btn", (int)(size.x * 60), (int)(size.y * 60), 16, MetronomeArt.Face, MetronomeArt.FaceEdge).texture;
        face.sharedMaterial = new Material(faceTexture);
        if (round) face.color = new Color(0.36f, 0.34f, 0.38f, 1f);
        if (label is not null) SoloModeArt.Label(go.transform, "Label", new Vector3(0f, 0f, 0f), label, MathF.Min(0.5f, size.y * 0.45f), MetronomeArt.Text, order + 1);
        if (mark is not null) SoloModeArt.Quad(go.transform, "Mark", Vector3.zero, size * 0.62f, MetronomeArt.Text, mark, order + 1);
        go.AddComponent<BoxCollider2D>().size = size;
        go.AddComponent<PressGesture>();
        go.AddComponent<ReleaseGesture>();
        return go.AddComponent<UIButtonClick>();
    }

    static void BuildIcon(Transform root)
    {
        var icon = new GameObject("metronomeOFF");
        Transform i = icon.transform;
        i.SetParent(root, false);
        SoloModeArt.Quad(i, "Glow", Vector3.zero, new Vector2(2.6f, 2.6f), new Color(1f, 0.7f, 0.3f, 0f), MetronomeArt.Glow, ORDER - 6);
        // The disc is the icon's own picture, so its touch area sorts in front of the scene's.
        SpriteRenderer disc = icon.AddComponent<SpriteRenderer>();
        disc.size = new Vector2(1.15f, 1.15f);
        disc.color = MetronomeArt.IconBase;
        disc.sharedMaterial = new Material(MetronomeArt.Disc);
        disc.sortingOrder = ORDER - 5;
        var face = new GameObject("Face");
        face.transform.SetParent(i, false);
        SoloModeArt.Quad(face.transform, "Body", Vector3.zero, new Vector2(0.9f, 0.9f), Color.white, MetronomeArt.Icon, ORDER - 4);
        var pivot = new GameObject("Pendulum");
        pivot.transform.SetParent(face.transform, false);
        pivot.transform.localPosition = new Vector3(0f, -0.24f, 0f);
        SoloModeArt.Quad(pivot.transform, "Rod", new Vector3(0f, 0.3f, 0f), new Vector2(0.075f, 0.6f), Color.white, MetronomeArt.Pendulum, ORDER - 3);
        icon.AddComponent<BoxCollider2D>().size = new Vector2(1.2f, 1.2f);
        icon.AddComponent<PressGesture>();
        icon.AddComponent<ReleaseGesture>();
        icon.AddComponent<LongPressGesture>().timeToPress = 0.5f;
        PanGesture pan = icon.AddComponent<PanGesture>();
        pan.threshold = 0.1f;
        icon.AddComponent<MetOFF_LongPressScript>();
    }
}
