using Velmora.Platform;
using Velmora.Utils.Localization;

namespace Velmora.Guitar;

/// <summary>The effects-level control: shows "title: level" and moves to the next level on each release.</summary>
public class FxTextSettings : Component, VelmoraGUI.IKeyControl
{
    public LocalizedString title = new("FxLevel", "Effects");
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
        FxSettingsManager.ChangeLevel();
        ShowText();
    }

    void ShowText()
    {
        if (text is not null) text.text = title.Text + ": " + FxSettingsManager.GetFxLevelString();
    }
}
