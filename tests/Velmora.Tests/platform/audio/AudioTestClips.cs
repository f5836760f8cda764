/*
 * Builds clips with predictable samples and measures captured channels for the audio tests. The
 * makers fill a float array by formula and wrap it in an AudioClip; the measuring methods take one
 * channel as a plain array and keep no state. Ranges run from the first index up to but not
 * including the last, and must lie within the array.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform.Audio;

/// <summary>Small clips whose sound is known sample by sample.</summary>
internal static class AudioTestClips
{
    public const int Rate = 48000;

    /// <summary>
    /// Samples are interleaved by frame and the same value goes into each channel, so a stereo clip
    /// sounds alike on both sides.
    /// </summary>
    public static AudioClip Sine(double hz, int frames, float amplitude = 0.5f, int channels = 1, int rate = Rate)
    {
        var d = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) d[i * channels + c] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        return new AudioClip("Sine", d, channels, rate);
    }

    public static AudioClip Constant(float value, int frames)
    {
        var d = new float[frames];
        Array.Fill(d, value);
        return new AudioClip("Constant", d, 1, Rate);
    }

    /// <summary>A clip whose every sample is its own index scaled, to read back positions from the mix.</summary>
    public static AudioClip Ramp(int frames)
    {
        var d = new float[frames];
        // Counting from 1 keeps the first sample from being zero, so the start of the clip is
        // audible. Index 9600 of 48000 frames holds 9601 / 48000.
        for (int i = 0; i < frames; i++) d[i] = (i + 1) / (float)frames;
        return new AudioClip("Ramp", d, 1, Rate);
    }

    /// <summary>
    /// Returns -1 for a channel in which nothing exceeds the threshold.
    /// </summary>
    public static int FirstNonZero(float[] channel, float threshold = 1e-6f)
    {
        for (int i = 0; i < channel.Length; i++) if (Math.Abs(channel[i]) > threshold) return i;
        return -1;
    }

    public static int LastNonZero(float[] channel, float threshold = 1e-6f)
    {
        for (int i = channel.Length - 1; i >= 0; i--) if (Math.Abs(channel[i]) > threshold) return i;
        return -1;
    }

    public static double Peak(float[] channel, int from, int to)
    {
        double p = 0;
        for (int i = from; i < to; i++) p = Math.Max(p, Math.Abs(channel[i]));
        return p;
    }

    public static double Rms(float[] channel, int from, int to)
    {
        double s = 0;
        for (int i = from; i < to; i++) s += channel[i] * (double)channel[i];
        // The divisor is at least 1, so an empty range gives 0 and not a division by zero.
        return Math.Sqrt(s / Math.Max(1, to - from));
    }

    /// <summary>Frequency from the mean spacing of upward zero crossings, interpolated between samples.</summary>
    public static double MeasureFrequency(float[] x, int from, int to, int rate = Rate)
    {
        double first = -1, last = -1;
        int count = 0;
        // Starts at 1 or later because the loop looks back one sample.
        for (int i = Math.Max(1, from); i < to; i++)
        {
            if (x[i - 1] < 0 && x[i] >= 0)
            {
                // Places the crossing on the straight line between the two samples: from -0.1 to
                // 0.3 it lies a quarter of a sample after the first. The divisor cannot be zero,
                // as one value is negative and the other is not.
                double at = i - 1 + x[i - 1] / (x[i - 1] - x[i]);
                // The first crossing only opens the measurement, so count holds the periods
                // between crossings, not the crossings.
                if (first < 0) first = at;
                else count++;
                last = at;
            }
        }
        // Fewer than two crossings give 0. Two crossings 120 samples apart give 48000 * 1 / 120 =
        // 400 Hz.
        return count == 0 ? 0 : rate * count / (last - first);
    }
}
