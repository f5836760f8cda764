using Velmora.Platform;
using Velmora.Utils.Localization;

namespace Velmora.Guitar;

/// <summary>The tone control: shows "title: tone" and moves to the next of <see cref="Settings.Tones"/> on each release.</summary>
public class ToneTextSettings : Component, VelmoraGUI.IKeyControl
{
    public LocalizedString title = new("Tone", "Tone");
    public TextRenderer? text;

    ReleaseGesture? releaseGesture;
    EventHandler? released;

    protected override void Awake()
    {
        text ??= GetComponentInChildren<TextRenderer>(true);
        releaseGesture = GetComponent<ReleaseGesture>();
        released = OnReleased;
    }

    protected override void OnEnable()
    {
        if (releaseGesture is not null && released is not null) releaseGesture.Released += released;
    }

    protected override void OnDisable()
    {
        if (releaseGesture is not null && released is not null) releaseGesture.Released -= released;
    }

    protected override void Start()
    {
        title.Load();
        ShowText();
    }

    void OnReleased(object? sender, EventArgs e)
    {
        int next = (Array.IndexOf(Settings.Tones, Settings.Tone) + 1) % Settings.Tones.Length;
        Settings.SetTone(Settings.Tones[next]);
        ShowText();
    }

    void ShowText()
    {
        if (text is not null) text.text = title.Text + ": " + Settings.Tone;
    }
}
