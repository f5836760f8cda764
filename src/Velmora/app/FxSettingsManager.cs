using System.Globalization;

namespace Velmora.Guitar;

/// <summary>
/// The visual-effects level, recomputed from the <c>SpecialEffects</c> setting at start-up and after every
/// settings change. True is <see cref="FxLevels.AllOn"/>, false <see cref="FxLevels.Off"/>; the two partial
/// levels are stored as their numbers so that they survive the change their own write causes.
/// </summary>
public static class FxSettingsManager
{
    public enum FxLevels { AllOn = 0, Off = 1, GuitarOn = 2, GuiOn = 3 }

    public enum FxTypes { Guitar = 0, Gui = 1 }

    public static FxLevels fxLevel = FxLevels.AllOn;

    // Said as a player would: what sparkles, the strings or the screen around them.
    public static readonly string[] levelStrings = ["All", "Off", "Strings", "Screen"];

    static readonly Settings.SettingsChange refresh = Refresh;

    public static FxLevels FxLevel => fxLevel;

    /// <summary>Called by the app manager right after it subscribed its save: applies the level and follows every change.</summary>
    public static void Init()
    {
        Settings.OnSettingsChange -= refresh;
        Settings.OnSettingsChange += refresh;
        Refresh();
    }

    public static void SetLevel(bool enabled) => fxLevel = enabled ? FxLevels.AllOn : FxLevels.Off;

    /// <summary>All on → off → guitar only → interface only → all on; the new level is stored at once.</summary>
    public static void ChangeLevel()
    {
        FxLevels next = fxLevel switch
        {
            FxLevels.AllOn => FxLevels.Off,
            FxLevels.Off => FxLevels.GuitarOn,
            FxLevels.GuitarOn => FxLevels.GuiOn,
            _ => FxLevels.AllOn,
        };
        fxLevel = next;
        Settings? settings = Settings.Instance;
        if (settings is null) return;
        if (next == FxLevels.AllOn) settings.SetValue(Settings.SettingsValuesNames.SpecialEffects, true);
        else if (next == FxLevels.Off) settings.SetValue(Settings.SettingsValuesNames.SpecialEffects, false);
        else settings.SetValue(Settings.SettingsValuesNames.SpecialEffects, (int)next);
    }

    public static string GetFxLevelString() => levelStrings[(int)fxLevel];

    /// <summary>The level a stored <c>SpecialEffects</c> text stands for: "true", "false" or a level number.</summary>
    public static FxLevels LevelFromText(string? text)
    {
        if (text == "true") return FxLevels.AllOn;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 0 && n <= 3) return (FxLevels)n;
        return FxLevels.Off;
    }

    /// <summary>Back to the state of a fresh start; for tests.</summary>
    internal static void Reset()
    {
        Settings.OnSettingsChange -= refresh;
        fxLevel = FxLevels.AllOn;
    }

    static void Refresh()
    {
        Settings? settings = Settings.Instance;
        if (settings is null) return;
        fxLevel = LevelFromText(settings.GetStringValue(Settings.SettingsValuesNames.SpecialEffects));
    }
}
