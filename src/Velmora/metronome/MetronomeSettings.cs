/*
 * Keeps the metronome's sound, meter, volume and icon state as plain public fields, and routes the
 * tempo through the application's shared settings. The private tempo field is only a copy: each
 * read of the property refreshes it, and each write goes to both places. Because the other fields
 * accept any number, a caller that has loaded them from storage runs Repair before relying on
 * their ranges. ResetSettings puts the metronome's own values back but keeps the shared tempo,
 * which other modes use too.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Metronome;

/// <summary>
/// What the metronome keeps between runs, stored under "MetronomeSettings". The tempo is the
/// application's shared <c>Tempo</c> setting, so strumming and riffs follow the metronome.
/// </summary>
public class MetronomeSettings
{
    public const int MIN_TEMPO = 1;
    public const int MAX_TEMPO = 240;
    /// <summary>
    /// An exclusive bound: the sound index runs from 0 to 2. METER_SELECTIONS below is inclusive,
    /// so 6 is itself an allowed meter.
    /// </summary>
    public const int SOUND_SETS = 3;
    public const int METER_SELECTIONS = 6;

    int metronomeTempo = 60;

    public int metronomeWhichSound;
    public int metronomeMetrumUp = 1;
    public int metronomeMetrumDown = 4;
    public float metronomeVolume = 0.5f;
    public bool beforemetOFFtap = true;
    public bool chordMode;
    public Vector3 oldmetOFFposition = new(0f, 0f, -9f);

    /// <summary>Reads the shared tempo setting; writing it writes that setting, which saves the settings.</summary>
    public int MetronomeTempo
    {
        get
        {
            Settings? settings = Settings.Instance;
            // Without a Settings instance the last tempo read or written here is returned, 60 at
            // first.
            if (settings is not null) metronomeTempo = settings.GetIntValue(Settings.SettingsValuesNames.Tempo);
            return metronomeTempo;
        }
        set
        {
            // The copy is set first, so the new tempo is kept even when there is no Settings
            // instance to take it.
            metronomeTempo = value;
            Settings.Instance?.SetValue(Settings.SettingsValuesNames.Tempo, value);
        }
    }

    public void ResetSettings()
    {
        metronomeTempo = Settings.Instance?.GetIntValue(Settings.SettingsValuesNames.Tempo) ?? metronomeTempo;
        metronomeWhichSound = 0;
        metronomeMetrumUp = 1;
        metronomeMetrumDown = 4;
        metronomeVolume = 0.5f;
        beforemetOFFtap = true;
        chordMode = false;
        oldmetOFFposition = Vector3.zero;
    }

    /// <summary>
    /// Brings values a hand-edited or damaged document may hold back into their ranges, each with a
    /// warning; true when something had to change.
    /// </summary>
    public bool Repair()
    {
        bool changed = false;
        if (metronomeWhichSound < 0 || metronomeWhichSound >= SOUND_SETS) changed |= Fix(nameof(metronomeWhichSound), ref metronomeWhichSound, 0);
        if (metronomeMetrumUp < 1 || metronomeMetrumUp > METER_SELECTIONS) changed |= Fix(nameof(metronomeMetrumUp), ref metronomeMetrumUp, 1);
        // The lower number is settled before the six-beat rule that follows, which depends on it.
        // A stored 6 over 3 becomes 6 over 4 here and then 5 over 4 there.
        if (metronomeMetrumDown != 4 && metronomeMetrumDown != 8) changed |= Fix(nameof(metronomeMetrumDown), ref metronomeMetrumDown, 4);
        // Six beats exist only in eighths.
        if (metronomeMetrumUp == METER_SELECTIONS && metronomeMetrumDown != 8) changed |= Fix(nameof(metronomeMetrumUp), ref metronomeMetrumUp, METER_SELECTIONS - 1);
        // NaN fails both comparisons, so only the finite check catches it.
        if (!float.IsFinite(metronomeVolume) || metronomeVolume < 0f || metronomeVolume > 1f)
        {
            Log.Warning("MetronomeSettings: metronomeVolume " + metronomeVolume.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is out of range; using 0.5");
            metronomeVolume = 0.5f;
            changed = true;
        }
        if (!float.IsFinite(oldmetOFFposition.x) || !float.IsFinite(oldmetOFFposition.y) || !float.IsFinite(oldmetOFFposition.z))
        {
            Log.Warning("MetronomeSettings: oldmetOFFposition is not a position; the icon goes back to its first place");
            oldmetOFFposition = Vector3.zero;
            beforemetOFFtap = true;
            changed = true;
        }
        if (metronomeTempo < MIN_TEMPO || metronomeTempo > MAX_TEMPO)
        {
            int fixedTempo = Math.Clamp(metronomeTempo, MIN_TEMPO, MAX_TEMPO);
            Log.Warning("MetronomeSettings: MetronomeTempo " + metronomeTempo + " is out of range; using " + fixedTempo);
            // Goes through the property, not the field, so the shared setting receives the clamped
            // tempo as well.
            MetronomeTempo = fixedTempo;
            changed = true;
        }
        return changed;
    }

    /// <summary>
    /// Logs the old value before overwriting it through the reference. It returns true in every
    /// case, so the caller can combine it straight into its changed flag.
    /// </summary>
    static bool Fix(string name, ref int value, int fallback)
    {
        Log.Warning("MetronomeSettings: " + name + " " + value + " is out of range; using " + fallback);
        value = fallback;
        return true;
    }
}
