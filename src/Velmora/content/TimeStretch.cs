namespace Velmora.Content;

/// <summary>
/// Slows a recording down (or speeds it up) without changing its pitch: a waveform-similarity overlap-add.
/// Windows of the input, 40 ms long, are laid half over half at the output's pace; each is taken from
/// where, within a few milliseconds of its nominal place, it best continues what was laid before, so the
/// waves join in phase and nothing warbles. Drum hits are repeated or skipped by at most a window's part,
/// which a practice tempo hides.
/// </summary>
public static class TimeStretch
{
    const int WINDOW = 2048;
    const int HOP = WINDOW / 2;
    /// <summary>How far from its nominal place a window may be taken.</summary>
    const int TOLERANCE = 512;
    // The search runs on a coarse copy (every DECIMATE-th sample, every STEP-th offset), then finely near its best.
    const int DECIMATE = 8;
    const int STEP = 4;

    /// <summary>The frames a stretch at <paramref name="speed"/> gives for <paramref name="frames"/> input frames.</summary>
    public static int OutputFrames(int frames, double speed) => (int)Math.Ceiling(frames / speed);

    /// <summary>
    /// The interleaved samples played at <paramref name="speed"/> (0.5 lasts twice as long) at the same pitch.
    /// A speed of 1 gives a copy.
    /// </summary>
    public static float[] Stretch(float[] input, int channels, double speed)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (speed <= 0 || !double.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed));
        int inFrames = input.Length / channels;
        int outFrames = OutputFrames(inFrames, speed);
        var output = new float[outFrames * channels];
        if (Math.Abs(speed - 1.0) < 1e-9)
        {
            Array.Copy(input, output, Math.Min(input.Length, output.Length));
            return output;
        }
        if (inFrames < WINDOW * 2)
        {
            // Too short to join windows: resample plainly.
            for (int f = 0; f < outFrames; f++)
                for (int c = 0; c < channels; c++) output[f * channels + c] = input[Math.Min(inFrames - 1, (int)(f * speed)) * channels + c];
            return output;
        }

        float[] mono = new float[inFrames];
        for (int f = 0; f < inFrames; f++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++) sum += input[f * channels + c];
            mono[f] = sum;
        }
        var window = new float[WINDOW];
        for (int i = 0; i < WINDOW; i++) window[i] = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / WINDOW);
        var weight = new float[outFrames + WINDOW];

        int previous = 0;
        for (int k = 0; ; k++)
        {
            int outAt = k * HOP;
            if (outAt >= outFrames) break;
            int nominal = (int)Math.Round(outAt * speed);
            int from = k == 0 ? 0 : BestStart(mono, previous + HOP, nominal, inFrames);
            for (int i = 0; i < WINDOW; i++)
            {
                int o = outAt + i;
                int s = from + i;
                if (o >= outFrames) break;
                if (s >= inFrames) break;
                float w = window[i];
                weight[o] += w;
                for (int c = 0; c < channels; c++) output[o * channels + c] += w * input[s * channels + c];
            }
            previous = from;
        }
        // Windows of a Hann shape half over half sum to one; the edges are evened out where they do not.
        for (int o = 0; o < outFrames; o++)
        {
            float w = weight[o];
            if (w > 1e-3f && MathF.Abs(w - 1f) > 1e-4f)
                for (int c = 0; c < channels; c++) output[o * channels + c] /= w;
        }
        return output;
    }

    /// <summary>The start near <paramref name="nominal"/> whose window best matches the input that follows <paramref name="continuation"/>.</summary>
    static int BestStart(float[] mono, int continuation, int nominal, int frames)
    {
        int lo = Math.Max(0, nominal - TOLERANCE);
        int hi = Math.Min(frames - WINDOW, nominal + TOLERANCE);
        if (continuation + HOP > frames || hi <= lo) return Math.Clamp(nominal, 0, Math.Max(0, frames - WINDOW));
        int best = Math.Clamp(nominal, lo, hi);
        double bestScore = double.NegativeInfinity;
        for (int d = lo; d <= hi; d += STEP)
        {
            double score = Correlation(mono, continuation, d, HOP, DECIMATE);
            if (score > bestScore) { bestScore = score; best = d; }
        }
        int coarse = best;
        for (int d = Math.Max(lo, coarse - STEP); d <= Math.Min(hi, coarse + STEP); d++)
        {
            double score = Correlation(mono, continuation, d, HOP, 2);
            if (d == Math.Max(lo, coarse - STEP) || score > bestScore) { bestScore = score; best = d; }
        }
        return best;
    }

    /// <summary>Normalised cross-correlation of two stretches of the signal, read every <paramref name="stride"/>-th sample.</summary>
    static double Correlation(float[] x, int a, int b, int length, int stride)
    {
        double sum = 0, energy = 1e-9;
        for (int i = 0; i < length; i += stride)
        {
            float v = x[b + i];
            sum += x[a + i] * v;
            energy += v * v;
        }
        return sum / Math.Sqrt(energy);
    }
}
