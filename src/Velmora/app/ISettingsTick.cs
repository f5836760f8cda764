namespace Velmora.Guitar;

/// <summary>A tick box that edits one on/off setting; the settings store reads its key and its new state.</summary>
public interface ISettingsTick
{
    Settings.SettingsValuesNames settingsValueName { get; }

    /// <summary>True when the box is in its enabled state after the click.</summary>
    bool IsTickEnabled { get; }
}
