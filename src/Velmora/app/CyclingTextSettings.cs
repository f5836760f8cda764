using Velmora.Platform;
using Velmora.Utils.Localization;

namespace Velmora.Guitar;

/// <summary>A settings line that shows "title: value" and steps to the next value on each release.</summary>
public abstract class CyclingTextSettings : Component, VelmoraGUI.IKeyControl
{
    public LocalizedString title;
    public TextRenderer? text;

    ReleaseGesture? releaseGesture;
    EventHandler? released;

    protected CyclingTextSettings(LocalizedString title) => this.title = title;

    /// <summary>Moves the setting to its next value.</summary>
    protected abstract void Advance();

    /// <summary>The setting's value as the line shows it.</summary>
    protected abstract string ValueText { get; }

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
        Advance();
        ShowText();
    }

    void ShowText()
    {
        if (text is not null) text.text = title.Text + ": " + ValueText;
    }
}
