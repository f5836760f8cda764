namespace Velmora.Platform;

/// <summary>
/// Band-limited sample-rate conversion with a Kaiser-windowed sinc (64 taps when raising the rate,
/// wider when lowering it so the cutoff follows the lower Nyquist). Runs once per clip at load.
/// </summary>
public static class Resampler
{
    const int ZeroCrossings = 32;
    const int TableResolution = 512;
    const double Beta = 9.0;
    /// <summary>Passband edge as a fraction of the lower Nyquist frequency.</summary>
    const double Cutoff = 0.94;

    static float[]? table;

    /// <summary>Interleaved samples at <paramref name="fromRate"/> converted to <paramref name="toRate"/>.</summary>
    public static float[] Resample(float[] interleaved, int channels, int fromRate, int toRate)
    {
        if (fromRate == toRate || interleaved.Length == 0) return interleaved;
        float[] kernel = Table();
        int inFrames = interleaved.Length / channels;
        long outFrames = (long)Math.Round((double)inFrames * toRate / fromRate);
        var result = new float[outFrames * channels];
        double ratio = (double)fromRate / toRate;
        // Lowering the rate narrows the filter to the new Nyquist; its width in input samples grows.
        double fc = Cutoff * Math.Min(1.0, (double)toRate / fromRate);
        double halfWidth = ZeroCrossings / fc;
        double tableStep = fc * TableResolution;
        Span<double> acc = stackalloc double[channels];
        for (long n = 0; n < outFrames; n++)
        {
            double center = n * ratio;
            int first = (int)Math.Ceiling(center - halfWidth);
            int last = (int)Math.Floor(center + halfWidth);
            acc.Clear();
            for (int k = Math.Max(0, first); k <= last && k < inFrames; k++)
            {
                double x = Math.Abs(center - k) * tableStep;
                int i = (int)x;
                if (i >= kernel.Length - 1) continue;
                double frac = x - i;
                double w = kernel[i] + (kernel[i + 1] - kernel[i]) * frac;
                int b = k * channels;
                for (int c = 0; c < channels; c++) acc[c] += interleaved[b + c] * w;
            }
            long o = n * channels;
            for (int c = 0; c < channels; c++) result[o + c] = (float)(acc[c] * fc);
        }
        return result;
    }

    /// <summary>sinc(x)·kaiser(x) for x in zero crossings, sampled <see cref="TableResolution"/> times per crossing.</summary>
    static float[] Table()
    {
        if (table is not null) return table;
        var t = new float[ZeroCrossings * TableResolution + 2];
        double i0Beta = BesselI0(Beta);
        for (int i = 0; i < t.Length; i++)
        {
            double x = (double)i / TableResolution;
            if (x >= ZeroCrossings) { t[i] = 0f; continue; }
            double sinc = i == 0 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
            double r = x / ZeroCrossings;
            double window = BesselI0(Beta * Math.Sqrt(1 - r * r)) / i0Beta;
            t[i] = (float)(sinc * window);
        }
        table = t;
        return t;
    }

    static double BesselI0(double x)
    {
        double sum = 1, term = 1, half = x / 2;
        for (int k = 1; k < 64; k++)
        {
            term *= half / k * (half / k);
            sum += term;
            if (term < sum * 1e-17) break;
        }
        return sum;
    }
}
