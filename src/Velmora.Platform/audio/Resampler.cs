using System.Numerics;
using System.Runtime.InteropServices;

namespace Velmora.Platform;

/// <summary>
/// Band-limited sample-rate conversion with a Kaiser-windowed sinc (about 70 taps when raising the rate,
/// wider when lowering it so the cutoff follows the lower Nyquist). Runs once per clip at load: rates
/// in a small ratio (44.1 to 48 kHz is 147:160) use a precomputed polyphase bank, others a tabulated kernel.
/// </summary>
internal static class Resampler
{
    const int ZeroCrossings = 32;
    const int TableResolution = 512;
    const int MaxPhases = 4096;
    const double Beta = 9.0;
    /// <summary>Passband edge as a fraction of the lower Nyquist frequency.</summary>
    const double Cutoff = 0.94;

    /// <summary>Interleaved samples at <paramref name="fromRate"/> converted to <paramref name="toRate"/>.</summary>
    public static float[] Resample(float[] interleaved, int channels, int fromRate, int toRate)
    {
        if (fromRate == toRate || interleaved.Length == 0 || fromRate <= 0 || toRate <= 0) return interleaved;
        int inFrames = interleaved.Length / channels;
        long outFrames = (long)Math.Round((double)inFrames * toRate / fromRate);
        double fc = Cutoff * Math.Min(1.0, (double)toRate / fromRate);
        int half = (int)Math.Ceiling(ZeroCrossings / fc);
        int g = Gcd(fromRate, toRate);
        int up = toRate / g, down = fromRate / g;
        var result = new float[outFrames * channels];
        float[] padded = new float[inFrames + 2 * half + 1];
        float[]? bank = up <= MaxPhases ? Bank(up, half, fc) : null;
        for (int c = 0; c < channels; c++)
        {
            for (int i = 0; i < inFrames; i++) padded[half + i] = interleaved[i * channels + c];
            if (bank is not null) Polyphase(padded, bank, up, down, half, result, channels, c, outFrames);
            else Direct(padded, inFrames, (double)fromRate / toRate, half, fc, result, channels, c, outFrames);
        }
        return result;
    }

    /// <summary>Taps of output phase p (p / up of an input sample past the base) laid out row by row.</summary>
    static float[] Bank(int up, int half, double fc)
    {
        int taps = 2 * half;
        var bank = new float[up * taps];
        double i0Beta = BesselI0(Beta);
        double reach = ZeroCrossings / fc;
        for (int p = 0; p < up; p++)
        {
            for (int j = 0; j < taps; j++)
            {
                // Tap j reads input base − half + 1 + j.
                double dist = (double)p / up + half - 1 - j;
                bank[p * taps + j] = (float)(fc * Kernel(dist * fc, Math.Abs(dist) / reach, i0Beta));
            }
        }
        return bank;
    }

    static void Polyphase(float[] padded, float[] bank, int up, int down, int half, float[] result, int channels, int c, long outFrames)
    {
        int taps = 2 * half;
        ReadOnlySpan<float> x = padded;
        ReadOnlySpan<float> h = bank;
        for (long n = 0; n < outFrames; n++)
        {
            long t = n * down;
            long baseIndex = t / up;
            int p = (int)(t - baseIndex * up);
            // Input index base − half + 1 sits at padded index base + 1.
            long start = baseIndex + 1;
            if (start + taps > x.Length) { result[n * channels + c] = Tail(x, h.Slice(p * taps, taps), start); continue; }
            result[n * channels + c] = Dot(x.Slice((int)start, taps), h.Slice(p * taps, taps));
        }
    }

    static float Tail(ReadOnlySpan<float> x, ReadOnlySpan<float> h, long start)
    {
        float s = 0;
        for (int j = 0; j < h.Length && start + j < x.Length; j++) s += x[(int)(start + j)] * h[j];
        return s;
    }

    static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        int i = 0;
        float s = 0;
        if (Vector.IsHardwareAccelerated && a.Length >= Vector<float>.Count)
        {
            ReadOnlySpan<Vector<float>> va = MemoryMarshal.Cast<float, Vector<float>>(a);
            ReadOnlySpan<Vector<float>> vb = MemoryMarshal.Cast<float, Vector<float>>(b);
            Vector<float> acc = Vector<float>.Zero;
            for (int k = 0; k < va.Length; k++) acc += va[k] * vb[k];
            s = Vector.Sum(acc);
            i = va.Length * Vector<float>.Count;
        }
        for (; i < a.Length; i++) s += a[i] * b[i];
        return s;
    }

    static float[]? table;

    /// <summary>Any ratio: the kernel read from a fine table with linear interpolation.</summary>
    static void Direct(float[] padded, int inFrames, double ratio, int half, double fc, float[] result, int channels, int c, long outFrames)
    {
        float[] kernel = Table();
        double tableStep = fc * TableResolution;
        for (long n = 0; n < outFrames; n++)
        {
            double center = n * ratio;
            long first = (long)Math.Floor(center) - half + 1;
            double acc = 0;
            for (long k = first; k < first + 2 * half; k++)
            {
                if (k < 0 || k >= inFrames) continue;
                double xpos = Math.Abs(center - k) * tableStep;
                int i = (int)xpos;
                if (i >= kernel.Length - 1) continue;
                double w = kernel[i] + (kernel[i + 1] - kernel[i]) * (xpos - i);
                acc += padded[k + half] * w;
            }
            result[n * channels + c] = (float)(acc * fc);
        }
    }

    static float[] Table()
    {
        if (table is not null) return table;
        var t = new float[ZeroCrossings * TableResolution + 2];
        double i0Beta = BesselI0(Beta);
        for (int i = 0; i < t.Length; i++)
        {
            double x = (double)i / TableResolution;
            t[i] = (float)Kernel(x, x / ZeroCrossings, i0Beta);
        }
        table = t;
        return t;
    }

    /// <summary>sinc(x)·kaiser(r), x in zero crossings, r the distance over the window's reach.</summary>
    static double Kernel(double x, double r, double i0Beta)
    {
        if (r >= 1) return 0;
        double sinc = Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
        return sinc * BesselI0(Beta * Math.Sqrt(1 - r * r)) / i0Beta;
    }

    static double BesselI0(double x)
    {
        double sum = 1, term = 1, halfX = x / 2;
        for (int k = 1; k < 64; k++)
        {
            term *= halfX / k * (halfX / k);
            sum += term;
            if (term < sum * 1e-17) break;
        }
        return sum;
    }

    static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }
}
