/*
 * Builds the object trees behind SettingsPanel's two resource paths, one for solo mode and one for
 * chord mode. Register ties each path to a call of Build, which lays out the sheet from top to
 * bottom with a running y and adds the SettingsPanel component at the end. VolumeRow and SliderRow
 * make the slider rows, and StepControl makes the two controls at the bottom. Each control is
 * bound to its setting by a key or by its component type, so no values are read or stored here.
 * Object names and nesting matter, because SettingsPanel finds the tempo slider by path.
 */
using Velmora.Platform;
using Velmora.Utils;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The two settings sheets, laid out for a view 4.05 units high on each side of its centre (the panel
/// scales itself to the camera): the volumes, the tempo on the chord sheet, the on/off settings, and the
/// bass's tone beside the effects level.
/// </summary>
public static class SettingsPanelTemplates
{
    public const float SHEET_WIDTH = 6.8f;
    /// <summary>
    /// 4.05 * 2 = 8.1 units. SettingsPanel scales the root by orthographicSize / 4.05, so a camera
    /// of half-height 5 shows the sheet 10 units high, its full view.
    /// </summary>
    public const float SHEET_HEIGHT = SettingsPanel.initCameraSize * 2f;
    /// <summary>
    /// Base of the sheet's drawing order: the plate is at 300, most widgets at 310, step texts at
    /// 311 and the slider read-outs at 314. A new widget needs more than 300 to show over the
    /// plate.
    /// </summary>
    public const int ORDER = 300;
    public const float VOLUME_MIN = -40f;
    public const float VOLUME_MAX = 6f;
    public const float TEMPO_MIN = 40f;
    public const float TEMPO_MAX = 240f;

    /// <summary>
    /// Left text edge, measured from the sheet's centre: -3.4 + 0.35 = -3.05.
    /// </summary>
    const float LEFT = -SHEET_WIDTH * 0.5f + 0.35f;
    const float SLIDER_X = 1.25f;
    const float SLIDER_LENGTH = 3.1f;
    const float ROW = 0.78f;
    const float TICK_ROW = 0.66f;
    const float TEXT = 0.3f;

    /// <summary>
    /// The paths are the constants SettingsPanel.Instance loads, so this has to run before that
    /// property is first read; when the load finds nothing, it logs an error and returns null.
    /// </summary>
    public static void Register()
    {
        Templates.Register(SettingsPanel.SOLO_TEMPLATE, () => Build("SoloModeSettingsPanel", chord: false));
        Templates.Register(SettingsPanel.CHORD_TEMPLATE, () => Build("ChordModeSettingsPanel", chord: true));
    }

    static GameObject Build(string name, bool chord)
    {
        var root = new GameObject(name);
        // Kept inactive until the tree is complete: SettingsPanel's Awake looks up its
        // ScreenRelativePosition and the tempo slider once and keeps the results.
        root.SetActive(false);
        SpriteRenderer plate = GuiWidgets.Plate(root.transform, "Plate", Vector3.zero, new Vector2(SHEET_WIDTH, SHEET_HEIGHT), ORDER);
        // The sheet takes the touches that land on it, so nothing under it plays.
        plate.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(SHEET_WIDTH, SHEET_HEIGHT);

        // y is the centre of the current row and only goes down: 3.55 for the title, then 2.55,
        // 1.77 and 0.99 for the volumes, and 0.21 for the tempo on the chord sheet.
        float y = SHEET_HEIGHT * 0.5f - 0.5f;
        GuiWidgets.Label(root.transform, "Title", "Settings", new Vector3(LEFT, y, 0f), 0.46f, GuiArt.LABEL, ORDER + 10, TextAnchor.MiddleLeft);
        GuiWidgets.Button<UICloseButton>(root.transform, "CloseButton", "\u00d7", new Vector3(SHEET_WIDTH * 0.5f - 0.55f, y, 0f), new Vector2(0.62f, 0.62f), ORDER + 10, 0.42f);
        GuiWidgets.Button<UICalibrateButton>(root.transform, "CalibrateButton", "Calibrate timing", new Vector3(SHEET_WIDTH * 0.5f - 2.35f, y, 0f), new Vector2(2.6f, 0.62f), ORDER + 10, 0.26f);

        y -= 1.0f;
        VolumeRow(root.transform, "MasterVolume", "Master", Settings.SettingsValuesNames.MasterVolume, y);
        y -= ROW;
        VolumeRow(root.transform, "GuitarVolume", "Bass", Settings.SettingsValuesNames.GuitarVolume, y);
        y -= ROW;
        VolumeRow(root.transform, "BackgroundMusicVolume", "Backing track", Settings.SettingsValuesNames.BackgroundMusicVolume, y);
        if (chord)
        {
            y -= ROW;
            // Found by the panel at "Tempo/TempoSlider/Slider".
            var tempo = new GameObject("Tempo");
            // Without this branch the solo sheet has no such path, so SettingsPanel's tempoSlider
            // stays null and saving skips the tempo.
            tempo.transform.SetParent(root.transform, false);
            var holder = new GameObject("TempoSlider");
            holder.transform.SetParent(tempo.transform, false);
            SliderRow(holder.transform, "Tempo", Settings.SettingsValuesNames.Tempo, y, TEMPO_MIN, TEMPO_MAX, true, "BPM");
        }

        y -= ROW + 0.05f;
        // Vibration and auto-rotation act on phones only: a desktop does not offer them.
        bool phone = Application.isMobilePlatform;
        // List order is screen order, filled left to right in two columns. A solo desktop sheet
        // has note names and string bending on the first row and slide sounds below.
        var ticks = new List<(string label, Settings.SettingsValuesNames key)> { ("Note names", Settings.SettingsValuesNames.FretSoundNames) };
        if (phone) ticks.Add(("Vibration", Settings.SettingsValuesNames.Vibrations));
        if (chord)
        {
            ticks.Add(("Slide sounds", Settings.SettingsValuesNames.StringSlideSounds));
            ticks.Add(("Chord slides", Settings.SettingsValuesNames.ChordModeChordsSlideSounds));
        }
        else
        {
            ticks.Add(("String bending", Settings.SettingsValuesNames.StringPull));
            ticks.Add(("Slide sounds", Settings.SettingsValuesNames.StringSlideSounds));
        }
        if (phone) ticks.Add(("Auto-rotation", Settings.SettingsValuesNames.AutoRotation));
        float columnWidth = (SHEET_WIDTH - 0.7f) * 0.5f;
        for (int i = 0; i < ticks.Count; i++)
        {
            // Even indexes go left at -3.05 + 0.24 = -2.81, odd ones a column width of 3.05
            // further right at 0.24; i / 2 is the row.
            float x = LEFT + 0.24f + (i % 2) * columnWidth;
            UIButtonSettingsTick tick = GuiWidgets.Tick<UIButtonSettingsTick>(root.transform, ticks[i].key + "Tick", ticks[i].label,
                new Vector3(x, y - (i / 2) * TICK_ROW, 0f), columnWidth - 0.1f, ORDER + 10, 0.28f);
            tick.settingsValueName = ticks[i].key;
        }
        // Adding one before halving rounds up, so an odd last tick still gets its row: 3 ticks
        // take 2 rows, 5 take 3.
        y -= ((ticks.Count + 1) / 2) * TICK_ROW + 0.2f;

        // Tone and effects share a row: the phone sheet has no room for one more.
        float half = (SHEET_WIDTH - 0.8f) * 0.5f;
        // With half = 3.0 the centres are at -1.55 and 1.55, which leaves a gap of 0.1 in the
        // middle and lines the left plate up with LEFT.
        StepControl<ToneTextSettings>(root.transform, "Tone", new Vector3(-0.05f - half * 0.5f, y, 0f), half);
        StepControl<FxTextSettings>(root.transform, "FxLevel", new Vector3(0.05f + half * 0.5f, y, 0f), half);
        if (phone)
            GuiWidgets.Label(root.transform, "Note", "Vibration and auto-rotation act on phones only.",
                new Vector3(0f, -SHEET_HEIGHT * 0.5f + 0.4f, 0f), 0.2f, GuiArt.MUTED_LABEL, ORDER + 10);

        ScreenRelativePosition place = root.AddComponent<ScreenRelativePosition>();
        place.horizontalEdge = ScreenRelativePosition.HorizontalEdge.CENTER;
        // With this edge, verticalMargin is the value SettingsPanel animates to slide the sheet in
        // and out.
        place.verticalEdge = ScreenRelativePosition.VerticalEdge.RIGHT;
        place.renderer = plate;
        place.enabledWhilePlaying = true;
        root.AddComponent<SettingsPanel>();
        root.SetActive(true);
        return root;
    }

    static void VolumeRow(Transform parent, string name, string label, Settings.SettingsValuesNames key, float y)
    {
        var row = new GameObject(name);
        row.transform.SetParent(parent, false);
        SliderRow(row.transform, label, key, y, VOLUME_MIN, VOLUME_MAX, false, "dB");
    }

    static void SliderRow(Transform parent, string label, Settings.SettingsValuesNames key, float y, float min, float max, bool whole, string unit)
    {
        GuiWidgets.Label(parent, "Label", label, new Vector3(LEFT, y, 0f), TEXT, GuiArt.LABEL, ORDER + 10, TextAnchor.MiddleLeft);
        UISlider slider = GuiWidgets.Slider(parent, "Slider", new Vector3(SLIDER_X, y, 0f), SLIDER_LENGTH, ORDER + 10, min, max, whole);
        // Volumes move in tenths of a decibel, so the stored settings stay short.
        if (!whole) slider.snap = 0.1f;
        // Switched off while SliderSettings is added and given its key and unit, so it does not
        // become active without them.
        slider.gameObject.SetActive(false);
        GuiWidgets.Label(slider.transform, "Info", "", new Vector3(0f, 0.34f, 0f), 0.24f, GuiArt.BUTTON_PRESSED, ORDER + 14);
        SliderSettings settings = slider.gameObject.AddComponent<SliderSettings>();
        settings.settingsValueName = key;
        settings.valueUnit = unit;
        slider.gameObject.SetActive(true);
    }

    /// <summary>A plate whose text names a setting's value (the tone, the effects level); each release moves to the next.</summary>
    static void StepControl<T>(Transform parent, string name, Vector3 position, float width) where T : Component, new()
    {
        var go = new GameObject(name);
        // Inactive until the face, text, collider and gestures exist; T is added last so that it
        // can find them when it wakes.
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var size = new Vector2(width, 0.62f);
        SpriteRenderer face = go.AddComponent<SpriteRenderer>();
        face.sprite = GuiArt.ButtonSprite(UIBaseButton.BUTTON_STATE.NORMAL, (int)(size.x * GuiArt.PIXELS_PER_UNIT), (int)(size.y * GuiArt.PIXELS_PER_UNIT));
        face.sortingLayerName = GuiWidgets.LAYER;
        face.sortingOrder = ORDER + 10;
        GuiWidgets.Label(go.transform, "Text", "", Vector3.zero, TEXT, GuiArt.LABEL, ORDER + 11);
        go.AddComponent<BoxCollider2D>().size = size;
        go.AddComponent<PressGesture>();
        go.AddComponent<ReleaseGesture>();
        go.AddComponent<T>();
        go.SetActive(true);
    }
}
