using Velmora.Content;

namespace Velmora.Tests.Content;

public sealed class TimeStretchTests
{
    const int RATE = 48000;

    /// <summary>A bass's A1 with its octave, the shape of a held note, in stereo.</summary>
    internal static float[] Tone(double seconds, double hz = 55.0)
    {
        int frames = (int)(seconds * RATE);
        var x = new float[frames * 2];
        for (int f = 0; f < frames; f++)
        {
            double t = f / (double)RATE;
            float v = (float)(0.5 * Math.Sin(2 * Math.PI * hz * t) + 0.25 * Math.Sin(2 * Math.PI * 2 * hz * t + 0.3));
            x[2 * f] = v;
            x[2 * f + 1] = 0.8f * v;
        }
        return x;
    }

    internal static double[] Left(float[] x)
    {
        var m = new double[x.Length / 2];
        for (int i = 0; i < m.Length; i++) m[i] = x[2 * i];
        return m;
    }

    static double Cents(double hz, double reference) => 1200 * Math.Log2(hz / reference);

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.75)]
    [InlineData(0.95)]
    public void A_slowed_note_lasts_longer_by_the_speed_and_keeps_its_pitch(double speed)
    {
        float[] tone = Tone(4.0);

        float[] slowed = TimeStretch.Stretch(tone, 2, speed);

        Assert.Equal(TimeStretch.OutputFrames(tone.Length / 2, speed) * 2, slowed.Length);
        Assert.Equal(4.0 / speed, slowed.Length / 2 / (double)RATE, 3);
        double before = PitchMeter.Measure(Left(tone), 55, RATE, 1.0);
        double after = PitchMeter.Measure(Left(slowed), 55, RATE, 1.0 / speed);
        Assert.InRange(Cents(before, 55), -2, 2);
        // Played slower by resampling it would be a fifth or an octave down; stretched, it stays within a few cents.
        Assert.InRange(Cents(after, 55), -5, 5);
        // And as loud: the windows join without dips.
        double rms = Math.Sqrt(Left(slowed).Skip(RATE).Take(RATE).Average(v => v * v));
        Assert.InRange(rms, 0.35 * 0.9, 0.42 * 1.1);
    }
}
