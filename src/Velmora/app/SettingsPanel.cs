using System.Collections;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>
/// The settings sheet: it slides in from the right edge of the view over the playing scene and out again
/// with critically damped smoothing, and saves the settings each time it starts closing. One per scene,
/// made from the scene's template on first use.
/// </summary>
public class SettingsPanel : Component, IPopUpInterface
{
    public const string SOLO_TEMPLATE = "UI/SoloModeSettingsPanel";
    public const string CHORD_TEMPLATE = "UI/ChordModeSettingsPanel";
    public const string TEMPO_SLIDER_PATH = "Tempo/TempoSlider/Slider";
    public const float inMargin = -0.01f;
    public const float width = 10f;
    public const float initCameraSize = 4.05f;
    const float ARRIVED = 0.01f;

    static SettingsPanel? instance;

    public float smoothTime = 0.2f;
    float velocity;
    bool moving;
    ScreenRelativePosition? screenRelativePosition;
    float targetMargin = inMargin;
    float outMargin = -width;
    SliderSettings? tempoSlider;
    RiffModel? riffModel;
    RiffModel.UpdateModel? backMusicHandler;
    int slidesStarted;
    ScreenLayout? layout;
    Action? layoutHandler;

    /// <summary>The scene's panel, made from the template of the loaded scene when there is none.</summary>
    public static SettingsPanel? Instance
    {
        get
        {
            if (IsAlive(instance)) return instance;
            instance = null;
            string path = SceneManager.GetActiveScene().name == SoloModeScene.NAME ? SOLO_TEMPLATE : CHORD_TEMPLATE;
            GameObject? template = Resources.Load<GameObject>(path);
            if (template is null)
            {
                Log.Error("Settings panel not created: the resource \"" + path + "\" was not found");
                return null;
            }
            Camera? cam = Camera.main;
            // Under the camera the sheet travels with a gliding view.
            GameObject copy = cam is not null ? Instantiate(template, cam.transform) : Instantiate(template);
            copy.name = template.name;
            return IsAlive(instance) ? instance : null;
        }
    }

    /// <summary>The scene's panel if one was made, without making one.</summary>
    public static SettingsPanel? Existing => IsAlive(instance) ? instance : null;

    public bool IsMoving => moving;

    /// <summary>The sheet is on screen or on its way in.</summary>
    public bool IsShown => gameObject.activeSelf && targetMargin == inMargin;

    /// <summary>How many slides ran since the panel was made (two quick presses make one).</summary>
    public int SlidesStarted => slidesStarted;

    public float Margin => screenRelativePosition?.verticalMargin ?? 0f;
    public float OutMargin => outMargin;
    public SliderSettings? TempoSlider => tempoSlider;

    protected override void Awake()
    {
        instance = this;
        screenRelativePosition = GetComponent<ScreenRelativePosition>();
        tempoSlider = transform.Find(TEMPO_SLIDER_PATH)?.gameObject.GetComponent<SliderSettings>();
        riffModel = GameManager.Existing?.RiffModel;
        layout = ScreenLayout.Current;
        layout.OnLayoutChange += layoutHandler ??= Rescale;
        // Its sliders' arrow keys are not the neck's as well.
        VelmoraGUI.KeyLayers.Sheet(gameObject);
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        Scale();
        if (screenRelativePosition is not null)
        {
            screenRelativePosition.verticalMargin = outMargin;
            screenRelativePosition.RefreshPosition();
        }
        riffModel ??= GameManager.Existing?.RiffModel;
        BackgroundMusicChange(riffModel?.IsBackMusicOn ?? false);
        RiffModel.OnIsBackMusicChange += backMusicHandler ??= BackgroundMusicChange;
        AdsManager.HideBanner();
    }

    protected override void OnDisable()
    {
        RiffModel.OnIsBackMusicChange -= backMusicHandler;
        moving = false;
        if (SceneManager.GetActiveScene().name == RiffPlayerScene.NAME) AdsManager.ShowBanner();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (layout is not null && layoutHandler is not null) layout.OnLayoutChange -= layoutHandler;
    }

    /// <summary>The sheet is as high as the view: its scale follows the camera's half-height.</summary>
    void Scale()
    {
        Camera? cam = Camera.main;
        float scale = cam is not null ? cam.orthographicSize / initCameraSize : 1f;
        transform.localScale = new Vector3(scale, scale, 1f);
        outMargin = -width * scale;
    }

    /// <summary>A view of another shape: the open sheet takes the new height, a closing one its new hidden place.</summary>
    void Rescale()
    {
        if (!gameObject.activeSelf) return;
        bool closing = targetMargin != inMargin;
        Scale();
        if (closing) targetMargin = outMargin;
        screenRelativePosition?.RefreshPosition();
    }

    public void Show()
    {
        targetMargin = inMargin;
        if (moving) return;
        gameObject.SetActive(true);
        StartSlide();
    }

    public void Close()
    {
        if (!gameObject.activeSelf) return;
        targetMargin = outMargin;
        if (!moving) StartSlide();
        SaveSettings();
    }

    /// <summary>Closes the sheet if it is shown.</summary>
    public void Hide()
    {
        if (IsShown) Close();
    }

    public void ShowHide()
    {
        if (IsShown) Close();
        else Show();
    }

    void IPopUpInterface.ButtonTextClick(string name) { }

    public void SaveSettings()
    {
        GameManager? manager = GameManager.Existing;
        if (tempoSlider is not null) (manager?.Settings ?? Settings.Instance)?.SetValue(Settings.SettingsValuesNames.Tempo, tempoSlider.GetSliderValue());
        manager?.SaveSettings();
    }

    /// <summary>The tempo cannot be changed while the backing track sets it.</summary>
    public void BackgroundMusicChange(bool isOn)
    {
        if (tempoSlider is not null) tempoSlider.IsActive = !isOn;
    }

    void StartSlide()
    {
        moving = true;
        slidesStarted++;
        StartCoroutine(Slide());
    }

    IEnumerator Slide()
    {
        while (true)
        {
            if (screenRelativePosition is null) break;
            float margin = screenRelativePosition.verticalMargin;
            if (MathF.Abs(targetMargin - margin) > ARRIVED)
            {
                screenRelativePosition.verticalMargin = Mathf.SmoothDamp(margin, targetMargin, ref velocity, smoothTime, float.PositiveInfinity, Time.unscaledDeltaTime);
                yield return null;
                continue;
            }
            screenRelativePosition.verticalMargin = targetMargin;
            break;
        }
        velocity = 0f;
        moving = false;
        if (targetMargin == outMargin) gameObject.SetActive(false);
    }
}
