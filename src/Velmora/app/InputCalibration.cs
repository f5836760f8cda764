using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>
/// The player's measured input offset, stored under "InputCalibration": how late (positive) or early the
/// taps land against what is heard, which the game takes off every timed input; and whether hits show
/// "early"/"late" with milliseconds during play.
/// </summary>
public sealed class InputCalibration
{
    public const string STORE_KEY = "InputCalibration";
    /// <summary>Offsets beyond this are no latency a player can mean; a stored one is clamped to it.</summary>
    public const double MAX_OFFSET_MS = 300;

    /// <summary>Median tap offset of the last calibration, milliseconds (positive = late).</summary>
    public double inputOffsetMs;
    /// <summary>Median distance of the taps from that offset, milliseconds.</summary>
    public double spreadMs;
    /// <summary>How many taps the offset was taken from (0: never calibrated).</summary>
    public int taps;
    /// <summary>Show "early"/"late" with milliseconds on each hit (off unless chosen).</summary>
    public bool showHitTiming;

    static InputCalibration? current;

    /// <summary>The stored calibration, read once; defaults (no offset) when there is none or it cannot be read (kept aside then).</summary>
    public static InputCalibration Current => current ??= Load();

    /// <summary>The offset in seconds, as the game's clock counts.</summary>
    public static double InputOffset => Current.inputOffsetMs / 1000.0;

    public static InputCalibration Load() =>
        SerializationExtensions.LoadRepaired<InputCalibration>(STORE_KEY, o => o.Repair(), o => o.Save());

    /// <summary>Puts values a reader could not use back in range; true when something changed.</summary>
    public bool Repair()
    {
        bool changed = false;
        if (!double.IsFinite(inputOffsetMs)) { inputOffsetMs = 0; changed = true; }
        else if (Math.Abs(inputOffsetMs) > MAX_OFFSET_MS) { inputOffsetMs = Math.Clamp(inputOffsetMs, -MAX_OFFSET_MS, MAX_OFFSET_MS); changed = true; }
        if (!double.IsFinite(spreadMs) || spreadMs < 0) { spreadMs = 0; changed = true; }
        if (taps < 0) { taps = 0; changed = true; }
        return changed;
    }

    public void Save()
    {
        try
        {
            this.SaveToKeyValueStore(STORE_KEY);
        }
        catch (IOException)
        {
            // The store has logged the failed write; the previous document is still there, whole.
        }
    }

    /// <summary>Stores a calibration result as the input offset.</summary>
    public void SetOffset(double offsetMs, double spread, int tapCount)
    {
        inputOffsetMs = Math.Clamp(offsetMs, -MAX_OFFSET_MS, MAX_OFFSET_MS);
        spreadMs = spread;
        taps = tapCount;
        Save();
    }

    /// <summary>Forgets the document read; a new engine reads its own store.</summary>
    internal static void ResetStatics() => current = null;
}
