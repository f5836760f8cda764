/*
 * Ties a UISlider to one stored setting and shows a short-lived read-out of its value. Awake finds
 * the slider and the text, OnEnable loads the stored value and subscribes ChangeValue, and
 * OnDisable clears the listeners. Each ChangeValue restarts the read-out's clock through
 * startTime, while infoShowing keeps a second ShowInfo from starting during a showing. The key and
 * the unit must be set before the component wakes.
 */
using System.Collections;
using System.Globalization;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// A slider bound to one setting. Volume settings act on the mixer while the slider moves; every change is
/// written (and so saved) and shown in a read-out that hides 0.75 s after the last change.
/// </summary>
public class SliderSettings : Component
{
    public const float INFO_TIME = 0.75f;

    public Settings.SettingsValuesNames settingsValueName;
    public string valueUnit = "";
    public TextRenderer? infoText;
    bool infoShowing;
    float startTime;
    int lastValue;
    bool isActive = true;
    public Color fillDisableColor = new(1f, 1f, 1f, 0.3f);

    UISlider? slider;
    UISlider.ValueChangeAction? changeHandler;

    public UISlider? Slider => slider;
    public bool InfoShowing => infoShowing;

    public bool IsActive
    {
        get => isActive;
        set
        {
            isActive = value;
            // Before Awake there is no slider, so the value is only stored; Awake assigns IsActive
            // to itself to apply it.
            if (slider is null) return;
            slider.disabledFillColor = fillDisableColor;
            slider.Interactable = value;
        }
    }

    static bool IsVolume(Settings.SettingsValuesNames key) =>
        key is Settings.SettingsValuesNames.MasterVolume or Settings.SettingsValuesNames.GuitarVolume or Settings.SettingsValuesNames.BackgroundMusicVolume;

    protected override void Awake()
    {
        slider = GetComponent<UISlider>();
        infoText ??= GetComponentInChildren<TextRenderer>(true);
        infoText?.gameObject.SetActive(false);
        valueUnit = " " + valueUnit;
        IsActive = isActive;
    }

    protected override void OnEnable()
    {
        Settings? settings = Settings.Instance;
        if (slider is null || settings is null) return;
        float value = settings.GetFloatValue(settingsValueName);
        // Loading must not count as a change: without the notification nothing is saved and no
        // read-out appears, so a volume has to be sent to the mixer separately.
        slider.SetValueWithoutNotify(value);
        if (IsVolume(settingsValueName)) GuitarAudioManager.SetVolume(settingsValueName, value);
        slider.OnValueChanged += changeHandler ??= ChangeValue;
    }

    protected override void OnDisable()
    {
        slider?.RemoveAllListeners();
        // A showing cut short may not reach the end of ShowInfo, and a flag left true would keep
        // ChangeValue from starting another.
        infoShowing = false;
        infoText?.gameObject.SetActive(false);
    }

    public float GetSliderValue() => slider?.Value ?? 0f;

    public void ChangeValue(float value)
    {
        if (IsVolume(settingsValueName)) GuitarAudioManager.SetVolume(settingsValueName, value);
        Settings.Instance?.SetValue(settingsValueName, value);
        // Set before the coroutine starts, because its loop tests this time; a change during a
        // showing moves it forward and so extends that showing.
        startTime = Time.unscaledTime;
        if (!infoShowing) StartCoroutine(ShowInfo());
    }

    /// <summary>The read-out for a value: whole units, "+" in front of zero and above.</summary>
    public string InfoFor(float value)
    {
        // Halves round away from zero: with the unit "dB", 2.5 gives "+3 dB", -2.5 gives "-3 dB"
        // and -0.4 gives "+0 dB".
        int rounded = (int)MathF.Round(value, MidpointRounding.AwayFromZero);
        return (rounded >= 0 ? "+" : "") + rounded.ToString(CultureInfo.InvariantCulture) + valueUnit;
    }

    IEnumerator ShowInfo()
    {
        infoShowing = true;
        infoText?.gameObject.SetActive(true);
        // A fresh showing always writes its first text.
        lastValue = int.MinValue;
        while (Time.unscaledTime - startTime < INFO_TIME)
        {
            float value = GetSliderValue();
            int rounded = (int)MathF.Round(value, MidpointRounding.AwayFromZero);
            // The text is rewritten only when the rounded number changes, so a move from 2.1 to
            // 2.4 leaves it alone.
            if (rounded != lastValue && infoText is not null)
            {
                infoText.text = InfoFor(value);
                lastValue = rounded;
            }
            yield return null;
        }
        infoText?.gameObject.SetActive(false);
        infoShowing = false;
    }
}
