using System.Globalization;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>
/// Every user setting of the instrument in one flat table of texts indexed by <see cref="SettingsValuesNames"/>.
/// Typed getters parse the texts, typed setters write them and raise <see cref="OnSettingsChange"/>. A number
/// that does not read goes back to its own default with a warning naming it; the other settings are kept.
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

    /// <summary>
    /// Raised after every write, synchronously, in subscription order; a write made while it is being raised
    /// raises it again once every listener has heard the first.
    /// </summary>
    public static event SettingsChange? OnSettingsChange;

    /// <summary>The app manager's settings; the app manager sets it when it loads them.</summary>
    public static Settings? Instance { get; set; }

    /// <summary>
    /// The key of the bass's tone, stored apart from the table: the table's <c>GuitarSounds</c> entry says "Fuzz"
    /// for every player while the bass has always played its fingered tone.
    /// </summary>
    public const string TONE_KEY = "BassTone";

    /// <summary>The tones of the bass, in the order the settings sheet steps through them; the first is the default.</summary>
    public static readonly string[] Tones = ["Finger", "Pick", "Fuzz"];

    /// <summary>The stored tone; the default for none or for a text that names no tone.</summary>
    public static string Tone
    {
        get
        {
            string stored = KeyValueStore.GetString(TONE_KEY, Tones[0]);
            return Array.IndexOf(Tones, stored) >= 0 ? stored : Tones[0];
        }
    }

    /// <summary>Stores a tone and raises <see cref="OnSettingsChange"/>; a text that names no tone is ignored.</summary>
    public static void SetTone(string tone)
    {
        if (Array.IndexOf(Tones, tone) < 0 || tone == Tone) return;
        KeyValueStore.SetStringSoon(TONE_KEY, tone);
        RaiseChange();
    }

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


    /// <summary>
    /// The stored settings, or new ones with defaults when nothing readable is stored. A number that does not
    /// read (or a table too short) is mended entry by entry, with a warning naming it; every other value is kept.
    /// </summary>
    public static Settings Load()
    {
        Settings? stored = SerializationExtensions.LoadFromKeyValueStore<Settings>(STORE_KEY);
        if (stored is null) return new Settings();
        stored.Mend();
        return stored;
    }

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

    /// <summary>Every setting back to its default; the change is raised once, after the table is whole.</summary>
    public void ResetSettings()
    {
        values = Defaults();
        RaiseChange();
    }

    /// <summary>The default text of every entry; <see cref="SettingsValuesNames.Metronome"/> stays unset.</summary>
    static string?[] Defaults()
    {
        var d = new string?[settingsPositionsCount];
        d[(int)SettingsValuesNames.MasterVolume] = "0";
        d[(int)SettingsValuesNames.GuitarVolume] = "0";
        d[(int)SettingsValuesNames.Vibrations] = UIConstants.Bool(false);
        d[(int)SettingsValuesNames.StringPull] = UIConstants.Bool(true);
        d[(int)SettingsValuesNames.FretSoundNames] = UIConstants.Bool(true);
        d[(int)SettingsValuesNames.StringSlideSounds] = UIConstants.Bool(true);
        d[(int)SettingsValuesNames.ChordModeChordsSlideSounds] = UIConstants.Bool(true);
        d[(int)SettingsValuesNames.GuitarSounds] = "Fuzz";
        d[(int)SettingsValuesNames.LaunchCounter] = "0";
        d[(int)SettingsValuesNames.RateUSPopUpStates] = "0";
        d[(int)SettingsValuesNames.AutoRotation] = UIConstants.Bool(true);
        d[(int)SettingsValuesNames.SpecialEffects] = UIConstants.Bool(!LowMemoryDevice);
        d[(int)SettingsValuesNames.LastOpenMode] = "RiffPlayerScene";
        d[(int)SettingsValuesNames.Tempo] = "102";
        d[(int)SettingsValuesNames.SoloModeGuiState] = "0";
        d[(int)SettingsValuesNames.ChordModeFlip] = UIConstants.Bool(false);
        d[(int)SettingsValuesNames.BackgroundMusicVolume] = "-4";
        return d;
    }

    static bool IsIntKey(SettingsValuesNames key) => key is SettingsValuesNames.Tempo or SettingsValuesNames.SoloModeGuiState
        or SettingsValuesNames.LaunchCounter or SettingsValuesNames.RateUSPopUpStates;

    static bool IsFloatKey(SettingsValuesNames key) => key is SettingsValuesNames.MasterVolume or SettingsValuesNames.GuitarVolume
        or SettingsValuesNames.BackgroundMusicVolume;

    static bool ReadsAsInt(string? text, out int v) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    static bool ReadsAsFloat(string? text, out float v) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>True only when the entry is exactly "true".</summary>
    public bool GetBoolValue(SettingsValuesNames key) => Entry(key) == "true";

    /// <summary>The entry as an integer; an entry that does not read is set back to its default (a warning names it) and that is read.</summary>
    public int GetIntValue(SettingsValuesNames key)
    {
        if (ReadsAsInt(Entry(key), out int v)) return v;
        return Repair(key) && ReadsAsInt(Entry(key), out v) ? v : 0;
    }

    /// <summary>The entry as a finite number; an entry that does not read is set back to its default (a warning names it) and that is read.</summary>
    public float GetFloatValue(SettingsValuesNames key)
    {
        if (ReadsAsFloat(Entry(key), out float v)) return v;
        return Repair(key) && ReadsAsFloat(Entry(key), out v) ? v : 0f;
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
        if (values is null || values.Length < settingsPositionsCount) FillMissing();
        int i = (int)key;
        return (uint)i < (uint)values!.Length ? values[i] : null;
    }

    void Write(SettingsValuesNames key, string? text)
    {
        int i = (int)key;
        if ((uint)i >= settingsPositionsCount) return;
        // A write into a missing table keeps the other settings at their defaults.
        if (values is null || values.Length < settingsPositionsCount) FillMissing();
        values![i] = text;
        RaiseChange();
    }

    /// <summary>A missing or short table: the entries it has are kept, the rest take their defaults.</summary>
    void FillMissing()
    {
        string?[] d = Defaults();
        if (values is not null) Array.Copy(values, d, Math.Min(values.Length, d.Length));
        values = d;
        RaiseChange();
    }

    /// <summary>Mends a loaded table without raising the change: nobody listens yet and the next save writes it.</summary>
    void Mend()
    {
        if (values is null || values.Length < settingsPositionsCount)
        {
            string?[] d = Defaults();
            if (values is not null) Array.Copy(values, d, values.Length);
            values = d;
        }
        for (int i = 0; i < settingsPositionsCount; i++)
        {
            var key = (SettingsValuesNames)i;
            bool bad = IsIntKey(key) ? !ReadsAsInt(values[i], out _) : IsFloatKey(key) && !ReadsAsFloat(values[i], out _);
            if (bad) SetBack(key);
        }
    }

    /// <summary>An entry that does not read as its number goes back to its default; false when it has none that reads.</summary>
    bool Repair(SettingsValuesNames key)
    {
        if (!IsIntKey(key) && !IsFloatKey(key)) return false;
        SetBack(key);
        RaiseChange();
        return true;
    }

    void SetBack(SettingsValuesNames key)
    {
        int i = (int)key;
        string? d = Defaults()[i];
        string shown = values![i] is string t ? "\"" + t + "\"" : "unset";
        Log.Warning("Setting " + key + " was " + shown + ", not a number it can be; it is set back to " + d + ".");
        values[i] = d;
    }

    // The change event is raised once at a time: a write made by a listener (a repair it read, a setting it
    // follows) raises it again after every listener has heard the first, never from inside it. So no listener
    // is re-entered and a save never runs inside a save.
    const int MAX_CHANGE_ROUNDS = 16;
    static int raising;
    static bool raiseAgain;

    static void RaiseChange()
    {
        if (raising > 0)
        {
            raiseAgain = true;
            return;
        }
        raising++;
        try
        {
            int rounds = 0;
            do
            {
                raiseAgain = false;
                OnSettingsChange?.Invoke();
            }
            while (raiseAgain && ++rounds < MAX_CHANGE_ROUNDS);
            if (raiseAgain) Log.Warning("Settings kept changing inside their own change event; the last change is kept and raised no further.");
        }
        finally
        {
            raising--;
            raiseAgain = false;
        }
    }
}
