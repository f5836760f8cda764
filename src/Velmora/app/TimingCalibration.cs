namespace Velmora.Guitar;

/// <summary>
/// One calibration run, apart from any drawing or sound: clicks at known audio-clock times and the
/// player's taps; each click takes the first tap within half an interval of it, and the result is the
/// median offset with the median distance from it (robust against a stray or missed tap).
/// </summary>
public sealed class TimingCalibration
{
    public const int CLICKS = 16;
    public const double INTERVAL = 0.5;
    /// <summary>Fewer matched taps than this say nothing reliable.</summary>
    public const int MIN_TAPS = 8;

    readonly double firstClick;
    readonly double interval;
    readonly double?[] offsets;

    public TimingCalibration(double firstClick, double interval = INTERVAL, int clicks = CLICKS)
    {
        this.firstClick = firstClick;
        this.interval = interval;
        offsets = new double?[clicks];
    }

    public int Clicks => offsets.Length;
    public double ClickTime(int index) => firstClick + interval * index;
    public double EndTime => ClickTime(offsets.Length - 1) + interval * 0.5;
    public int TapCount { get; private set; }

    /// <summary>The index of the last click at or before a time (−1 before the first).</summary>
    public int ClickAt(double time) => time < firstClick ? -1 : Math.Min(offsets.Length - 1, (int)Math.Floor((time - firstClick) / interval));

    public bool HasTap(int click) => click >= 0 && click < offsets.Length && offsets[click] is not null;

    /// <summary>A tap at an audio-clock time; false when it falls near no click or its click already has a tap.</summary>
    public bool AddTap(double time)
    {
        int nearest = (int)Math.Round((time - firstClick) / interval);
        if (nearest < 0 || nearest >= offsets.Length || offsets[nearest] is not null) return false;
        double offset = time - ClickTime(nearest);
        if (Math.Abs(offset) > interval * 0.5) return false;
        offsets[nearest] = offset;
        TapCount++;
        return true;
    }

    /// <summary>The median offset and spread in milliseconds; false with too few taps.</summary>
    public bool TryGetResult(out double offsetMs, out double spreadMs)
    {
        offsetMs = spreadMs = 0;
        if (TapCount < MIN_TAPS) return false;
        var values = new List<double>(TapCount);
        foreach (double? o in offsets) if (o is double v) values.Add(v * 1000.0);
        offsetMs = Median(values);
        double m = offsetMs;
        spreadMs = Median(values.Select(v => Math.Abs(v - m)).ToList());
        return true;
    }

    static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) * 0.5;
    }
}
