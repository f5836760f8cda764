using Velmora.Utils.Localization;

namespace Velmora.Guitar;

/// <summary>The effects-level control: shows "title: level" and moves to the next level on each release.</summary>
public class FxTextSettings : CyclingTextSettings
{
    public FxTextSettings() : base(new LocalizedString("FxLevel", "Effects")) { }

    protected override void Advance() => FxSettingsManager.ChangeLevel();

    protected override string ValueText => FxSettingsManager.GetFxLevelString();
}
