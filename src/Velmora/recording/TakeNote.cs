namespace Velmora.Recording;

/// <summary>One note of a take: times in seconds from the take's first sample; bends in semitones up.</summary>
public sealed class TakeNote
{
    public int StringIndex;
    public int Fret;
    public double StartSeconds;
    public double LengthSeconds;
    public readonly List<(double Seconds, float Semitones)> Bends = new();

    public double EndSeconds => StartSeconds + LengthSeconds;
}
