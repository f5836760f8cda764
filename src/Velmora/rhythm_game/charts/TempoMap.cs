namespace Velmora.GuitarGame.Charts;

/// <summary>
/// A song's time in quarter notes and seconds: tempo changes at quarter-note positions (as a MIDI file's
/// tempo events are) and one meter. Turns seconds into beats for weighing notes (a downbeat outweighs an
/// off-beat) and into MIDI ticks for writing charts.
/// </summary>
public sealed class TempoMap
{
    readonly double[] quarters;
    readonly double[] seconds;
    readonly double[] secondsPerQuarter;

    /// <param name="changes">(quarter-note position, beats per minute of a quarter note); the first is taken from 0</param>
    /// <param name="beatsPerBar">the meter's numerator</param>
    /// <param name="beatUnit">the meter's denominator (4 for 4/4, 8 for 6/8)</param>
    public TempoMap(IReadOnlyList<(double Quarter, double Bpm)> changes, int beatsPerBar = 4, int beatUnit = 4)
    {
        var list = new List<(double Quarter, double Bpm)>();
        for (int i = 0; i < changes.Count; i++)
            if (changes[i].Bpm > 0 && double.IsFinite(changes[i].Bpm) && double.IsFinite(changes[i].Quarter)) list.Add(changes[i]);
        list.Sort((a, b) => a.Quarter.CompareTo(b.Quarter));
        if (list.Count == 0) list.Add((0, 120));
        list[0] = (0, list[0].Bpm);
        quarters = new double[list.Count];
        seconds = new double[list.Count];
        secondsPerQuarter = new double[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            quarters[i] = list[i].Quarter;
            secondsPerQuarter[i] = 60.0 / list[i].Bpm;
            seconds[i] = i == 0 ? 0 : seconds[i - 1] + (quarters[i] - quarters[i - 1]) * secondsPerQuarter[i - 1];
        }
        BeatsPerBar = Math.Clamp(beatsPerBar, 1, 32);
        BeatUnit = beatUnit is 1 or 2 or 4 or 8 or 16 or 32 ? beatUnit : 4;
    }

    public static TempoMap Constant(double bpm, int beatsPerBar = 4, int beatUnit = 4) => new([(0, bpm)], beatsPerBar, beatUnit);

    public int BeatsPerBar { get; }

    public int BeatUnit { get; }

    /// <summary>The tempo changes as (quarter-note position, beats per minute).</summary>
    public IEnumerable<(double Quarter, double Bpm)> Changes
    {
        get
        {
            for (int i = 0; i < quarters.Length; i++) yield return (quarters[i], 60.0 / secondsPerQuarter[i]);
        }
    }

    /// <summary>Quarter notes in a bar: 4 in 4/4, 3 in 3/4 and 6/8.</summary>
    public double QuartersPerBar => BeatsPerBar * 4.0 / BeatUnit;

    /// <summary>The felt beat in quarter notes: a dotted quarter in 6/8, 9/8 and 12/8, else the meter's unit.</summary>
    public double QuartersPerBeat => BeatUnit == 8 && BeatsPerBar % 3 == 0 && BeatsPerBar > 3 ? 1.5 : 4.0 / BeatUnit;

    public double BpmAt(double second) => 60.0 / secondsPerQuarter[SegmentAtSecond(second)];

    public double QuarterAt(double second)
    {
        int i = SegmentAtSecond(second);
        return quarters[i] + (second - seconds[i]) / secondsPerQuarter[i];
    }

    public double SecondAt(double quarter)
    {
        int i = quarters.Length - 1;
        while (i > 0 && quarters[i] > quarter) i--;
        return seconds[i] + (quarter - quarters[i]) * secondsPerQuarter[i];
    }

    int SegmentAtSecond(double second)
    {
        int i = seconds.Length - 1;
        while (i > 0 && seconds[i] > second) i--;
        return i;
    }
}
