using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Metronome;

public partial class MetronomGUIController
{
    /// <summary>Per-frame step of every scale animation of the panel and the icon.</summary>
    public static readonly Vector3 vectorMove = new(0.05f, 0.05f, 0f);
    const float BACKDROP_ALPHA = 0.9f;
    /// <summary>
    /// Added per frame, not per second: going from 0 to 0.9 takes about 45 frames whatever the
    /// frame rate.
    /// </summary>
    const float BACKDROP_STEP = 0.02f;
    const float OPEN_DELAY = 0.5f;
    const float DRAG_ENLARGE = 0.2f;
    const float PULSE_DECAY = 0.2f;
    const float PENDULUM_SWING = 26f;

    // Escape closed the panel in this frame: the scene's own back action must not run as well.
    static int escapeFrame = -1;
    /// <summary>
    /// Kept beside the frame number so that an equal frame count in another engine does not count
    /// as the same key press.
    /// </summary>
    static Engine? escapeEngine;
    /// <summary>
    /// Shared by all controllers and changed through SetPanelShown, which counts each panel once.
    /// </summary>
    static int openPanels;

    MetronomeManager? metronome;
    /// <summary>
    /// True from the end of the opening animation to the start of the closing one, while panelShown
    /// also covers both animations. MetronomHide needs this flag; the back key is taken on the
    /// wider one.
    /// </summary>
    bool isMetronomeOpen;
    bool panelShown;
    bool allowToMetronomeShow = true;
    /// <summary>
    /// Set by a pan and used up by the next release, which then docks the icon instead of opening
    /// the panel.
    /// </summary>
    bool PanMetOFF;
    bool following;
    /// <summary>
    /// followRoutine and panelRoutine are started on the manager and must be stopped there;
    /// holdRoutine belongs to this component.
    /// </summary>
    Coroutine? followRoutine, holdRoutine, panelRoutine;
    Gesture? followGesture;
    bool holding;
    int holdFrame = -1;

    MetronomeSlider? tempoSlider, volumeSlider;
    TextRenderer? tempoText, tempoNameText, numeratorText, denominatorText, groupingText;
    SpriteRenderer? playMark;
    UIBaseButton? arrowUpDenominator, arrowDownDenominator;
    readonly UIBaseButton?[] soundButtons = new UIBaseButton?[3];
    readonly SpriteRenderer?[] beatDots = new SpriteRenderer?[6];
    readonly float[] beatGlow = new float[6];
    readonly ClickKind[] beatKinds = new ClickKind[6];
    Transform? iconFace, pendulum;
    SpriteRenderer? glow, iconBase;
    Material? playMaterial, stopMaterial;
    float pulse;
    ClickKind pulseKind;
    /// <summary>
    /// Negative infinity lies before every clock time, so no click counts as shown yet.
    /// </summary>
    double lastHeard = double.NegativeInfinity;
    Action? tempoHandler, volumeHandler;
    UIEscapeAction.EscapeAction? escapeHandler;

    public bool IsMetronomeOpen => isMetronomeOpen;

    /// <summary>The panel is opening, open or closing.</summary>
    public bool IsPanelShown => panelShown;

    /// <summary>True when a metronome panel takes the back key this frame: open, on its way, or just closed by it.</summary>
    public static bool TakesEscape => openPanels > 0 || (escapeFrame == Time.frameCount && escapeEngine == Engine.Current);

    /// <summary>The audio-clock time of the click shown last, and how strong it was.</summary>
    public double HeardClickTime => lastHeard;
    public ClickKind HeardClickKind => pulseKind;
    /// <summary>The icon's flash, 1 on a click and fading to 0.</summary>
    public float Pulse => pulse;
    public MetronomeManager? Manager => metronome;

    protected override void Awake()
    {
        metronome = GetComponent<MetronomeManager>() ?? gameObject.GetComponentInParent<MetronomeManager>();
        FindParts();
        SetUpEngine();
    }

    void FindParts()
    {
        // A part that is not found leaves its field null, and the code that uses these fields
        // checks for that. This lets the lookup run before the panel exists and again from
        // PanelAttached.
        Transform t = transform;
        tempoSlider = t.Find("MetronomeGUI/TapVolume_Side/SliderTempo")?.gameObject.GetComponent<MetronomeSlider>();
        volumeSlider = t.Find("MetronomeGUI/TapVolume_Side/SliderVolume")?.gameObject.GetComponent<MetronomeSlider>();
        tempoText = Text("MetronomeGUI/TapVolume_Side/tempo_Txt");
        tempoNameText = Text("MetronomeGUI/TapVolume_Side/tempoName_Txt");
        numeratorText = Text("MetronomeGUI/MeterPlay_Side/Meter/frame_metrumUp/Label");
        denominatorText = Text("MetronomeGUI/MeterPlay_Side/Meter/frame_metrumDown/Label");
        groupingText = Text("MetronomeGUI/MeterPlay_Side/Meter/metrum5_txt");
        playMark = t.Find("MetronomeGUI/MeterPlay_Side/play/Mark")?.gameObject.GetComponent<SpriteRenderer>();
        arrowUpDenominator = t.Find("MetronomeGUI/MeterPlay_Side/Meter/arrow_up_metrumDown")?.gameObject.GetComponent<UIBaseButton>();
        arrowDownDenominator = t.Find("MetronomeGUI/MeterPlay_Side/Meter/arrow_down_metrumDown")?.gameObject.GetComponent<UIBaseButton>();
        for (int i = 0; i < soundButtons.Length; i++)
            soundButtons[i] = t.Find("MetronomeGUI/MeterPlay_Side/ChangeMusic/changeMusic" + i)?.gameObject.GetComponent<UIBaseButton>();
        for (int i = 0; i < beatDots.Length; i++)
            beatDots[i] = t.Find("MetronomeGUI/MeterPlay_Side/Beats/Beat" + i)?.gameObject.GetComponent<SpriteRenderer>();
        iconFace = t.Find("metronomeOFF/Face");
        pendulum = t.Find("metronomeOFF/Face/Pendulum");
        glow = t.Find("metronomeOFF/Glow")?.gameObject.GetComponent<SpriteRenderer>();
        iconBase = t.Find("metronomeOFF")?.gameObject.GetComponent<SpriteRenderer>();
    }

    /// <summary>The panel was built after the metronome started: its controls are taken up and show the state as it is.</summary>
    internal void PanelAttached()
    {
        bool listening = isActiveAndEnabled;
        // The handlers must leave the sliders held now before FindParts replaces the fields.
        // Otherwise they would stay on the old sliders, or be added twice if the same ones are
        // found again.
        if (listening) DisableSliders();
        FindParts();
        if (listening) EnableSliders();
        if (settings is null) return; // not started yet: the start puts the settings into the controls
        if (tempoSlider is not null)
        {
            // As at the start; while the clicks run, without the restart a change of tempo makes.
            if (isPlaying) tempoSlider.SetValueWithoutNotify(tempo);
            else tempoSlider.value = tempo;
        }
        volumeSlider?.SetValueWithoutNotify(Volume);
        MarkSoundButtons(SoundSet);
        RefreshTempoTexts();
        RefreshMeterTexts();
        if (isPlaying) ShowPlayMark();
    }

    TextRenderer? Text(string path) => transform.Find(path)?.gameObject.GetComponent<TextRenderer>();

    protected override void Start()
    {
        // The manager is initialised before the settings are read, and the meter is chosen before
        // its texts are drawn. The stored meter selection is clamped to 1..METER_SELECTIONS;
        // without settings the counter keeps its present value.
        metronome?.Init();
        settings = MetronomeManagerScript.Instance?.settings;
        LoadSettings();
        if (settings is not null) metrumCounter = Math.Clamp(settings.metronomeMetrumUp, 1, MetronomeSettings.METER_SELECTIONS);
        MetrumSwitch(metrumCounter);
        RefreshMeterTexts();
    }

    void EnableGui()
    {
        EnableSliders();
        UIEscapeAction.OnEscape += escapeHandler ??= Escape;
    }

    void DisableGui()
    {
        DisableSliders();
        UIEscapeAction.OnEscape -= escapeHandler;
        // Takes a panel that is disabled while shown out of the shared count, so it does not go on
        // claiming the back key.
        SetPanelShown(false);
    }

    void EnableSliders()
    {
        if (tempoSlider is not null) tempoSlider.OnValueChanged += tempoHandler ??= SliderTempoChange;
        if (volumeSlider is not null) volumeSlider.OnValueChanged += volumeHandler ??= SliderVolumeChange;
    }

    void DisableSliders()
    {
        if (tempoSlider is not null) tempoSlider.OnValueChanged -= tempoHandler;
        if (volumeSlider is not null) volumeSlider.OnValueChanged -= volumeHandler;
    }

    void SetPanelShown(bool shown)
    {
        // Repeated calls with the same value must not change the count: DisableGui also runs this
        // for a panel that is already closed.
        if (shown == panelShown) return;
        panelShown = shown;
        openPanels = Math.Max(0, openPanels + (shown ? 1 : -1));
    }

    protected override void Update()
    {
        if (Guitar.InstrumentKeys.CommandKeyDown(KeyCode.M)) TogglePlay();
        if (Guitar.InstrumentKeys.CommandKeyDown(KeyCode.T)) KeyTap();
        ShowHeardBeat();
    }

    /// <summary>A tap from the keyboard; with the panel closed there is no closing to carry the tempo to the setting.</summary>
    void KeyTap()
    {
        int before = tempo;
        TapTapButton();
        // With the panel open, MetronomHide stores the tempo later. Here it is saved at once, but
        // only if the tap changed it.
        if (!isMetronomeOpen && tempo != before && settings is not null)
        {
            sharedTempo = tempo;
            settings.MetronomeTempo = tempo;
            SaveSettings();
        }
    }

    /// <summary>Flashes the icon and the beat dots when the audio clock reaches a queued click, not when it was queued.</summary>
    void ShowHeardBeat()
    {
        // Unscaled time keeps the flashes fading at the same pace when game time is slowed or
        // paused.
        float dt = Time.unscaledDeltaTime;
        double now = Now;
        if (isPlaying && TryTakeHeardClick(now, ref lastHeard, out ClickKind kind, out int beat))
        {
            pulseKind = kind;
            pulse = 1f;
            // There are six dots, so a click with a beat index outside 0..5 flashes the icon
            // alone.
            if (beat >= 0 && beat < beatGlow.Length)
            {
                beatGlow[beat] = 1f;
                beatKinds[beat] = kind;
            }
        }
        else pulse *= MathF.Exp(-dt / PULSE_DECAY);
        // Exponential decay never reaches zero by itself. From 1, the pulse is about 0.37 after
        // 0.2 seconds and falls under this limit after about 1.24 seconds.
        if (pulse < 0.002f) pulse = 0f;

        // The kind of click sets the peak and the pulse fades it. At full pulse the icon face
        // scales to 1.22 for a strong click, about 1.15 for a weak one and about 1.10 for the
        // rest.
        float strength = pulseKind switch { ClickKind.Strong => 1f, ClickKind.Weak => 0.7f, _ => 0.45f } * pulse;
        if (iconFace is not null)
        {
            float s = 1f + 0.22f * strength;
            iconFace.localScale = new Vector3(s, s, 1f);
        }
        Color flash = pulseKind == ClickKind.Strong ? MetronomeArt.Strong : pulseKind == ClickKind.Weak ? MetronomeArt.Weak : MetronomeArt.Normal;
        if (glow is not null) glow.color = new Color(flash.r, flash.g, flash.b, strength);
        if (iconBase is not null)
        {
            // At full strength the base takes on three quarters of the darkened flash colour, and
            // it returns to its resting colour as strength falls to 0.
            Color b = Color.Lerp(MetronomeArt.IconBase, new Color(flash.r * 0.8f, flash.g * 0.8f, flash.b * 0.8f, 1f), 0.75f * strength);
            iconBase.color = b;
        }
        if (pendulum is not null)
        {
            // The rod is at the end of its swing on every click.
            float angle = 0f;
            // The cosine gives 26 degrees at startTime, 0 half an interval later and -26 after one
            // interval, so a full swing there and back spans two clicks. Before the first click,
            // or when stopped, the rod hangs straight; the interval check also prevents a division
            // by zero.
            if (isPlaying && interval > 0 && now >= startTime) angle = PENDULUM_SWING * (float)Math.Cos(Math.PI * (now - startTime) / interval);
            pendulum.localEulerAngles = new Vector3(0f, 0f, angle);
        }
        for (int i = 0; i < beatDots.Length; i++)
        {
            SpriteRenderer? dot = beatDots[i];
            if (dot is null) continue;
            // Each dot fades on its own with a time constant of 0.25 seconds, so the dot of an
            // earlier beat can still glow while the next one lights up.
            beatGlow[i] *= MathF.Exp(-dt / 0.25f);
            Color lit = beatKinds[i] == ClickKind.Strong ? MetronomeArt.Strong : beatKinds[i] == ClickKind.Weak ? MetronomeArt.Weak : MetronomeArt.Normal;
            dot.color = Color.Lerp(MetronomeArt.BeatOff, lit, beatGlow[i]);
        }
    }

    void OnPlayingChanged()
    {
        ShowPlayMark();
        if (!isPlaying)
        {
            // Forgets the last click time so that a new run is not measured against the old one.
            // The dots go dark at once, while the icon's pulse is left to fade out in
            // ShowHeardBeat.
            lastHeard = double.NegativeInfinity;
            Array.Clear(beatGlow);
        }
        if (metronome is not null) metronome.metronomeON = isPlaying;
    }

    void ShowPlayMark()
    {
        if (playMark is null) return;
        // Each of the two materials is created the first time its state is shown and reused
        // afterwards, so repeated toggling creates no more.
        playMark.sharedMaterial = isPlaying ? stopMaterial ??= new Material(MetronomeArt.StopMark) : playMaterial ??= new Material(MetronomeArt.PlayMark);
        playMark.color = isPlaying ? MetronomeArt.Accent : MetronomeArt.Text;
    }

    void RefreshTempoTexts()
    {
        if (tempoText is not null) tempoText.text = tempo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (tempoNameText is not null) tempoNameText.text = TempoName;
    }

    void RefreshMeterTexts()
    {
        if (numeratorText is not null) numeratorText.text = metrumUp.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (denominatorText is not null) denominatorText.text = metrumDown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (groupingText is not null) groupingText.text = GroupingText;
        // The arrow that cannot apply is greyed out.
        if (arrowUpDenominator is not null) arrowUpDenominator.state = metrumDown == 8 ? UIBaseButton.BUTTON_STATE.DISABLE : UIBaseButton.BUTTON_STATE.NORMAL;
        if (arrowDownDenominator is not null) arrowDownDenominator.state = metrumDown == 4 ? UIBaseButton.BUTTON_STATE.DISABLE : UIBaseButton.BUTTON_STATE.NORMAL;
        for (int i = 0; i < beatDots.Length; i++)
        {
            SpriteRenderer? dot = beatDots[i];
            if (dot is null) continue;
            bool used = i < metrumUp;
            dot.enabled = used;
            Vector3 p = dot.transform.localPosition;
            // Centres the row on x = 0 with 0.85 between dots. For four beats the positions are
            // -1.275, -0.425, 0.425 and 1.275; y and z stay as laid out.
            dot.transform.localPosition = new Vector3((i - (metrumUp - 1) * 0.5f) * 0.85f, p.y, p.z);
        }
    }

    void MarkSoundButtons(int chosen)
    {
        // An index outside 0..2 leaves every button at normal size and white.
        for (int i = 0; i < soundButtons.Length; i++)
        {
            UIBaseButton? b = soundButtons[i];
            if (b is null) continue;
            float s = i == chosen ? 1.3f : 1f;
            b.transform.localScale = new Vector3(s, s, 1f);
            b.RebuildButton();
            if (b.SpriteRenderer is SpriteRenderer face) face.color = i == chosen ? MetronomeArt.Accent : Color.white;
        }
    }

    // ---- the on/off icon and the panel ----

    public void MetOFFLongPressed(Gesture gesture)
    {
        if (metronome is null || metronome.metronomOFF is null || settings is null) return;
        // A press is ignored while the icon glides or the panel is shown, because both animations
        // move the same transform.
        if (metronome.metOFFmove || panelShown) return;
        Transform icon = metronome.metronomOFF;
        // Remembers the resting place: a release without a pan puts the icon back here before the
        // panel opens.
        metronome.tmpMetOFFPosition = icon.localPosition;
        following = true;
        followGesture = gesture;
        icon.localScale = metronome.metronomOFFBaseScale + new Vector3(DRAG_ENLARGE, DRAG_ENLARGE, 0f);
        if (followRoutine is not null) metronome.StopCoroutine(followRoutine);
        followRoutine = metronome.StartCoroutine(FollowFinger());
        // Once this is false, closing the panel docks the icon near its stored position instead of
        // sending it to IconHome.
        settings.beforemetOFFtap = false;
        LoadSettings();
        SaveSettings();
    }

    IEnumerator<object?> FollowFinger()
    {
        while (following && metronome?.metronomOFF is Transform icon && followGesture is not null)
        {
            // With no touch reported, the icon stays where it is and the loop waits; StopFollowing
            // ends it.
            if (followGesture.numTouches > 0)
            {
                Vector3 world = Physics2D.ScreenToWorld(followGesture.ScreenPosition, icon.position.z);
                // The touch point is turned from screen to world and then into this transform's
                // space, since the icon is placed by its local position.
                Vector3 local = transform.InverseTransformPoint(world);
                icon.localPosition = new Vector3(local.x, local.y, -9f);
            }
            yield return null;
        }
    }

    public void MetOFFPanned(Gesture gesture) => PanMetOFF = true;

    public void MetOFFReleased(Gesture gesture)
    {
        if (metronome is null || metronome.metronomOFF is null || settings is null) return;
        Transform icon = metronome.metronomOFF;
        // Read before StopFollowing clears it; it tells below whether the icon has been enlarged
        // and moved under the finger.
        bool wasFollowing = following;
        StopFollowing();
        if (PanMetOFF)
        {
            PanMetOFF = false;
            icon.localScale = metronome.metronomOFFBaseScale;
            // The drag may end beyond the view. IsOutside is worked out from the drop position
            // first, as Docked needs the result to choose where the icon glides.
            metronome.outsideScene = metronome.IsOutside(icon.localPosition);
            metronome.CameraSmoothDampToSettingsPosition(icon, metronome.Docked(icon.localPosition, metronome.outsideScene), true);
            return;
        }
        if (metronome.metOFFmove || !allowToMetronomeShow || panelShown) return;
        // A long press without a pan still moved the icon to the finger, so its place and size are
        // restored before the position is stored as the one to return to.
        if (wasFollowing)
        {
            icon.localPosition = metronome.tmpMetOFFPosition;
            icon.localScale = metronome.metronomOFFBaseScale;
        }
        settings.oldmetOFFposition = icon.localPosition;
        SaveSettings();
        MetronomShow();
    }

    void StopFollowing()
    {
        following = false;
        followGesture = null;
        if (followRoutine is not null && metronome is not null) metronome.StopCoroutine(followRoutine);
        followRoutine = null;
    }

    /// <summary>Opens the panel: the icon flies to the close button's place and turns into the panel.</summary>
    public void MetronomShow()
    {
        if (metronome is null || panelShown) return;
        // EnsurePanel has to come before the routine starts, because ShowRoutine copies the panel
        // and close button references from the manager at its beginning.
        metronome.EnsurePanel();
        allowToMetronomeShow = false;
        metronome.metOFFmove = true;
        // Set before the first animation frame, so the back key is already taken and a second call
        // returns early.
        SetPanelShown(true);
        if (panelRoutine is not null) metronome.StopCoroutine(panelRoutine);
        panelRoutine = metronome.StartCoroutine(ShowRoutine());
    }

    IEnumerator<object?> ShowRoutine()
    {
        // Runs in order: glide and darken, swap icon for panel, grow the close button, finish the
        // backdrop. The open flag is set only at the end, so MetronomHide does nothing until then.
        MetronomeManager m = metronome!;
        Transform? icon = m.metronomOFF, panel = m.metronomeGUI, close = m.closeSide;
        if (m.backgroundCollider is not null)
        {
            m.backgroundCollider.gameObject.SetActive(true);
            Vector3 p = m.backgroundCollider.localPosition;
            m.backgroundCollider.localPosition = new Vector3(p.x, p.y, 10f);
        }
        SetBackdropAlpha(0f);
        if (panel is not null)
        {
            panel.localScale = Vector3.zero;
            panel.gameObject.SetActive(true);
        }
        Vector3 target = m.closeSideBasePos;
        float velX = 0f, velY = 0f, waited = 0f;
        float alpha = 0f;
        // The icon glides to the close button's place while the backdrop darkens.
        while (waited < OPEN_DELAY)
        {
            waited += Time.deltaTime;
            if (icon is not null)
            {
                Vector3 p = icon.localPosition;
                p.x = Mathf.SmoothDamp(p.x, target.x, ref velX, MetronomeManager.GLIDE_TIME);
                p.y = Mathf.SmoothDamp(p.y, target.y, ref velY, MetronomeManager.GLIDE_TIME);
                icon.localPosition = p;
            }
            alpha = MathF.Min(BACKDROP_ALPHA, alpha + BACKDROP_STEP);
            SetBackdropAlpha(alpha);
            yield return null;
        }
        // SmoothDamp may still be short of its target when the half second is over, so the icon is
        // set exactly on it.
        if (icon is not null) icon.localPosition = new Vector3(target.x, target.y, icon.localPosition.z);
        // The icon shrinks away as the panel grows.
        float iconScale = icon?.localScale.x ?? 0f, panelScale = 0f;
        // Runs until both are done, with each clamped at its end. A step of 0.05 takes the panel
        // from 0 to 1 in about 20 frames.
        while (iconScale > 0f || panelScale < 1f)
        {
            iconScale = MathF.Max(0f, iconScale - vectorMove.x);
            panelScale = MathF.Min(1f, panelScale + vectorMove.x);
            if (icon is not null) icon.localScale = new Vector3(iconScale, iconScale, 1f);
            if (panel is not null) panel.localScale = new Vector3(panelScale, panelScale, 1f);
            alpha = MathF.Min(BACKDROP_ALPHA, alpha + BACKDROP_STEP);
            SetBackdropAlpha(alpha);
            yield return null;
        }
        if (icon is not null && settings is not null)
        {
            // The icon goes back to its stored place while it is shrunk away, so the jump is not
            // seen.
            icon.localPosition = new Vector3(settings.oldmetOFFposition.x, settings.oldmetOFFposition.y, icon.localPosition.z);
            icon.localScale = Vector3.zero;
            icon.gameObject.SetActive(false);
        }
        if (close is not null)
        {
            close.localScale = Vector3.zero;
            close.gameObject.SetActive(true);
            float full = m.closeSideBaseScale.x, s = 0f;
            while (s < full)
            {
                s = MathF.Min(full, s + vectorMove.x);
                close.localScale = new Vector3(s, s, 1f);
                alpha = MathF.Min(BACKDROP_ALPHA, alpha + BACKDROP_STEP);
                SetBackdropAlpha(alpha);
                yield return null;
            }
            close.gameObject.GetComponent<UIBaseButton>()?.RebuildButton();
        }
        // Finishes the darkening if the steps above were too few: at 60 frames a second the glide
        // brings about 0.6 and the panel's growth the rest, but at lower rates some can remain.
        while (alpha < BACKDROP_ALPHA)
        {
            alpha = MathF.Min(BACKDROP_ALPHA, alpha + BACKDROP_STEP);
            SetBackdropAlpha(alpha);
            yield return null;
        }
        m.metOFFmove = false;
        isMetronomeOpen = true;
        panelRoutine = null;
    }

    /// <summary>Closes the panel back into the icon and carries the metronome's tempo to the shared setting.</summary>
    public void MetronomHide()
    {
        if (metronome is null || !isMetronomeOpen) return;
        isMetronomeOpen = false;
        // Closing counts as closed for the back key at once: the next Escape is the screen's, not swallowed by the fold.
        SetPanelShown(false);
        sharedTempo = tempo;
        if (settings is not null) settings.MetronomeTempo = tempo;
        SaveSettings();
        SliderReleased();
        metronome.metOFFmove = true;
        if (panelRoutine is not null) metronome.StopCoroutine(panelRoutine);
        panelRoutine = metronome.StartCoroutine(HideRoutine());
    }

    IEnumerator<object?> HideRoutine()
    {
        MetronomeManager m = metronome!;
        Transform? icon = m.metronomOFF, panel = m.metronomeGUI, close = m.closeSide;
        if (icon is not null)
        {
            // The icon was hidden at its stored place, so it is moved to the close button's place
            // to grow from there.
            icon.localPosition = new Vector3(m.closeSideBasePos.x, m.closeSideBasePos.y, -1f);
            icon.localScale = Vector3.zero;
        }
        // Starts from the values now on screen. The loop lasts as long as the slowest of the
        // three: from 0.9 the backdrop needs about 45 frames, a panel at scale 1 about 20.
        float alpha = backdropAlpha, panelScale = panel?.localScale.x ?? 0f, closeScale = close?.localScale.x ?? 0f;
        while (alpha > 0f || panelScale > 0f || closeScale > 0f)
        {
            alpha = MathF.Max(0f, alpha - BACKDROP_STEP);
            panelScale = MathF.Max(0f, panelScale - vectorMove.x);
            closeScale = MathF.Max(0f, closeScale - vectorMove.x);
            SetBackdropAlpha(alpha);
            if (panel is not null) panel.localScale = new Vector3(panelScale, panelScale, 1f);
            if (close is not null) close.localScale = new Vector3(closeScale, closeScale, 1f);
            yield return null;
        }
        m.backgroundCollider?.gameObject.SetActive(false);
        panel?.gameObject.SetActive(false);
        if (close is not null)
        {
            close.gameObject.SetActive(false);
            close.localScale = m.closeSideBaseScale;
        }
        if (icon is not null)
        {
            icon.gameObject.SetActive(true);
            float full = m.metronomOFFBaseScale.x, s = 0f;
            while (s < full)
            {
                s = MathF.Min(full, s + vectorMove.x);
                icon.localScale = new Vector3(s, s, 1f);
                yield return null;
            }
            icon.localPosition = new Vector3(icon.localPosition.x, icon.localPosition.y, -9f);
        }
        m.metOFFmove = false;
        allowToMetronomeShow = true;
        // The panel counts as shown until the icon is back at full size; from here on it can be
        // opened again.
        SetPanelShown(false);
        panelRoutine = null;
        if (icon is not null && settings is not null)
        {
            if (settings.beforemetOFFtap)
            {
                // The home position also replaces the stored one, so the next closing starts from
                // the place where the icon really rests.
                settings.oldmetOFFposition = m.IconHome;
                SaveSettings();
                m.CameraSmoothDampToSettingsPosition(icon, m.IconHome.x, m.IconHome.y);
            }
            // The view may have changed while the panel was open: the icon docks inside the view as it is now.
            else m.CameraSmoothDampToSettingsPosition(icon, m.Docked(settings.oldmetOFFposition, false), true);
        }
    }

    float backdropAlpha;

    void SetBackdropAlpha(float a)
    {
        // Kept even when there is no renderer, because HideRoutine begins its fade from this
        // value.
        backdropAlpha = a;
        if (metronome?.backgroundSpriteRenderer is SpriteRenderer r) r.color = new Color(0f, 0f, 0f, a);
    }

    /// <summary>The back key closes the panel when it is open; while it opens or closes the key is only swallowed.</summary>
    public void Escape()
    {
        if (!panelShown) return;
        // Recorded even when MetronomHide refuses because the panel is still moving, so
        // TakesEscape stays true for this frame in any case.
        escapeFrame = Time.frameCount;
        escapeEngine = Engine.Current;
        MetronomHide();
    }

    public void CloseClick(object? sender, EventArgs args)
    {
        if (sender is not UIBaseButton button || button.gameObject.name != "close") return;
        MetronomHide();
        SaveSettings();
    }

    /// <summary>An arrow held down moves its slider every frame in its direction until it is let go.</summary>
    public void SliderLongPressed(DoubleTap_LongPressScript.SliderValuesTypes type, DoubleTap_LongPressScript.Directions direction)
    {
        // Ends any earlier hold first, so two routines never move the sliders together.
        SliderReleased();
        holding = true;
        holdRoutine = StartCoroutine(Hold(type, direction == DoubleTap_LongPressScript.Directions.up ? 1 : -1));
    }

    IEnumerator<object?> Hold(DoubleTap_LongPressScript.SliderValuesTypes type, int sign)
    {
        while (true)
        {
            // One step per frame: tempo changes by 1 and volume by 0.02, so ten frames upward ask
            // for 0.7 from a volume of 0.5. The loop has no end of its own and runs until
            // SliderReleased stops it.
            if (type == DoubleTap_LongPressScript.SliderValuesTypes.tempo) SetTempoSlider(tempo + sign);
            else SetVolumeSlider(Volume + 0.02f * sign);
            yield return null;
        }
    }

    public void SliderReleased()
    {
        // The frame is noted only if a hold was running, so an ordinary short click is not
        // mistaken for the end of one.
        if (holding) holdFrame = Time.frameCount;
        holding = false;
        if (holdRoutine is not null) StopCoroutine(holdRoutine);
        holdRoutine = null;
    }

    /// <summary>The release that ends a hold is not one more click on the arrow.</summary>
    bool HoldEndsNow => holding || holdFrame == Time.frameCount;
}
