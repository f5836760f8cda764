namespace Velmora.Audio;

/// <summary>Turns semitones into the pitch factor of a voice.</summary>
public static class PitchConverter
{
    /// <summary>The single-precision 1.05946, a hair below the twelfth root of two; bends and slides are tuned to it.</summary>
    const double SEMITONE = 1.0594600439071655;

    public static float SemitoneToPitch(int semitones) => (float)Math.Pow(SEMITONE, semitones);

    public static float SemitoneToPitch(float semitones) => (float)Math.Pow(SEMITONE, semitones);
}
