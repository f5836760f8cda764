using System.Globalization;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>
/// Every user setting of the instrument in one flat table of texts indexed by <see cref="SettingsValuesNames"/>.
/// Typed getters parse the texts, typed setters write them and raise <see cref="OnSettingsChange"/>.
/// </summary>
/// <remarks>
/// The app manager owns one: it calls <see cref="Load"/> (the stored document, or defaults), publishes it
/// through <see cref="Instance"/>, raises the launch counter, calls <see cref="SaveSoon"/> and subscribes its save
/// to <see cref="OnSettingsChange"/>. Set <see cref="LowMemoryDevice"/> first so the defaults follow the device.
/// </remarks>
public class Settings
{
    public enum SettingsValuesNames
    {
        Vibrations = 0,
        StringPull = 1,
        FretSoundNames = 2,
        SpecialEffects = 3,
        MasterVolume = 4,
        GuitarVolume = 5,
        Metronome = 6,
        GuitarSounds = 7,
        StringSlideSounds = 8,
        LastOpenMode = 9,
        Tempo = 10,
        SoloModeGuiState = 11,
        ChordModeChordsSlideSounds = 12,
        LaunchCounter = 13,
        RateUSPopUpStates = 14,
        ChordModeFlip = 15,
        BackgroundMusicVolume = 16,
        AutoRotation = 17,
    }

    public delegate void SettingsChange();

    /// <summary>The key of the stored document.</summary>
    public const string STORE_KEY = "Settings";

    public const int settingsPositionsCount = 18;

    /// <summary>Raised after every write, synchronously, in subscription order.</summary>
    public static event SettingsChange? OnSettingsChange;

    /// <summary>The app manager's settings; the app manager sets it when it loads them.</summary>
    public static Settings? Instance { get; set; }

    /// <summary>The device has little memory: the effects default to off. The app manager sets it at start-up.</summary>
    public static bool LowMemoryDevice { get; set; }

    // The stored document lists the language before the table; the serializer follows declaration order.

    /// <summary>Stored but not used.</summary>
    public SystemLanguage currentLanguage = SystemLanguage.English;

    /// <summary>The table; unset (null) until the first read, an entry that was never written is null.</summary>
    public string?[]? values;

    /// <summary>Stored but not used; the app manager keeps its own.</summary>
    public bool lowMemory;

    /// <summary>The player's own tempo while a backing track plays at its own; that is the one stored.</summary>
    string? ownTempo;
    bool tempoHeld;

    /// <summary>
    /// Plays at <paramref name="tempo"/> for a while (a backing track's) and keeps the player's tempo aside: a
    /// save meanwhile, a quit's among them, stores the player's. Nothing when a tempo is held already.
    /// </summary>
    public void HoldTempo(int tempo)
    {
        if (tempoHeld) return;
        ownTempo = Entry(SettingsValuesNames.Tempo);
        tempoHeld = true;
        SetValue(SettingsValuesNames.Tempo, tempo);
    }

    /// <summary>Brings the tempo kept aside by <see cref="HoldTempo"/> back.</summary>
    public void ReleaseTempo()
    {
        if (!tempoHeld) return;
        tempoHeld = false;
        Write(SettingsValuesNames.Tempo, ownTempo);
    }

    /// <summary>The table as it is stored: with the player's own tempo while a held one plays.</summary>
    T Stored<T>(Func<T> write)
    {
        if (!tempoHeld || values is null || values.Length <= (int)SettingsValuesNames.Tempo) return write();
        string? playing = values[(int)SettingsValuesNames.Tempo];
        values[(int)SettingsValuesNames.Tempo] = ownTempo;
        try { return write(); }
        finally { values[(int)SettingsValuesNames.Tempo] = playing; }
    }

    /// <summary>The stored settings, or new ones with defaults when nothing readable is stored.</summary>
    public static Settings Load() => SerializationExtensions.LoadFromKeyValueStore<Settings>(STORE_KEY) ?? new Settings();

    /// <summary>Writes the whole table under "Settings"; false (and logged) when the store refused it.</summary>
    public bool Save()
    {
        try
        {
            Stored(() => { this.SaveToKeyValueStore(STORE_KEY); return true; });
            return true;
        }
        catch (IOException)
        {
            // The store has logged the failed write; the previous document is still there, whole.
            return false;
        }
    }

    /// <summary>
    /// Writes the whole table under "Settings" on a worker, so the caller does not wait for the disk; a later
    /// <see cref="Save"/> is never overtaken by it. A failed write is logged.
    /// </summary>
    public void SaveSoon() => Stored(() => { this.SaveToKeyValueStoreSoon(STORE_KEY); return true; });

    public void ResetSettings()
    {
        values = new string?[settingsPositionsCount];
        SetValue(SettingsValuesNames.MasterVolume, 0f);
        SetValue(SettingsValuesNames.GuitarVolume, 0f);
        SetValue(SettingsValuesNames.Vibrations, false);
        SetValue(SettingsValuesNames.StringPull, true);
        SetValue(SettingsValuesNames.FretSoundNames, true);
        SetValue(SettingsValuesNames.StringSlideSounds, true);
        SetValue(SettingsValuesNames.ChordModeChordsSlideSounds, true);
        SetValue(SettingsValuesNames.GuitarSounds, "Fuzz");
        SetValue(SettingsValuesNames.LaunchCounter, 0);
        SetValue(SettingsValuesNames.RateUSPopUpStates, 0);
        SetValue(SettingsValuesNames.AutoRotation, true);
        SetValue(SettingsValuesNames.SpecialEffects, !LowMemoryDevice);
        SetValue(SettingsValuesNames.LastOpenMode, "RiffPlayerScene");
        SetValue(SettingsValuesNames.Tempo, 102);
        SetValue(SettingsValuesNames.SoloModeGuiState, 0);
        SetValue(SettingsValuesNames.ChordModeFlip, false);
        SetValue(SettingsValuesNames.BackgroundMusicVolume, -4);
    }

    /// <summary>True only when the entry is exactly "true".</summary>
    public bool GetBoolValue(SettingsValuesNames key) => Entry(key) == "true";

    /// <summary>The entry as an integer; an entry that does not parse resets every setting and yields 0.</summary>
    public int GetIntValue(SettingsValuesNames key)
    {
        if (int.TryParse(Entry(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        ResetSettings();
        return 0;
    }

    /// <summary>The entry as a number; an entry that does not parse resets every setting and yields 0.</summary>
    public float GetFloatValue(SettingsValuesNames key)
    {
        if (float.TryParse(Entry(key), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        ResetSettings();
        return 0f;
    }

    /// <summary>The entry unchanged; null when it was never written.</summary>
    public string? GetStringValue(SettingsValuesNames key) => Entry(key);

    public void SetValue(SettingsValuesNames key, bool value) => Write(key, UIConstants.Bool(value));
    public void SetValue(SettingsValuesNames key, int value) => Write(key, value.ToString(CultureInfo.InvariantCulture));
    /// <summary>A whole value is written without a decimal point, so it also reads as an integer.</summary>
    public void SetValue(SettingsValuesNames key, float value) => Write(key, value.ToString(CultureInfo.InvariantCulture));
    public void SetValue(SettingsValuesNames key, string? value) => Write(key, value);

    /// <summary>Called by a settings tick box when clicked: its key becomes its new state; other senders are ignored.</summary>
    public void UIButtonSettingsTickHandler(object? sender)
    {
        if (sender is ISettingsTick tick) SetValue(tick.settingsValueName, tick.IsTickEnabled);
    }

    /// <summary>Forgets every listener; for tests that boot the application more than once.</summary>
    internal static void ClearSettingsChangeListeners() => OnSettingsChange = null;

    /// <summary>Back to the state before the first start: no settings, no listeners, the effects level all on.</summary>
    internal static void ResetStatics()
    {
        OnSettingsChange = null;
        Instance = null;
        LowMemoryDevice = false;
        FxSettingsManager.Reset();
    }

    string? Entry(SettingsValuesNames key)
    {
        if (values is null || values.Length < settingsPositionsCount) ResetSettings();
        int i = (int)key;
        return (uint)i < (uint)values!.Length ? values[i] : null;
    }

    void Write(SettingsValuesNames key, string? text)
    {
        int i = (int)key;
        if ((uint)i >= settingsPositionsCount) return;
        // A write into a missing table keeps the other settings at their defaults.
        if (values is null || values.Length < settingsPositionsCount) ResetSettings();
        values![i] = text;
        OnSettingsChange?.Invoke();
    }
}
