using System.Numerics;

namespace Velmora.Tests.Content;

/// <summary>Measurements on rendered samples: pitch, loudness, decay, onsets.</summary>
internal static class AudioAnalysis
{
    public static double Cents(double measured, double reference) => 1200 * Math.Log2(measured / reference);

    public static double Db(double ratio) => 20 * Math.Log10(ratio);

    public static float[] Channel(float[] interleaved, int channels, int channel)
    {
        var mono = new float[interleaved.Length / channels];
        for (int i = 0; i < mono.Length; i++)
            mono[i] = interleaved[i * channels + channel];
        return mono;
    }

    public static double Rms(float[] x, int start, int count)
    {
        double sum = 0;
        int end = Math.Min(x.Length, start + count);
        for (int i = start; i < end; i++)
            sum += (double)x[i] * x[i];
        return Math.Sqrt(sum / Math.Max(1, end - start));
    }

    public static double Peak(float[] x)
    {
        double p = 0;
        foreach (float v in x)
            p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Mean(float[] x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v;
        return sum / x.Length;
    }

    /// <summary>
    /// Fundamental frequency: a YIN period estimate picks the fundamental (not a stretched partial),
    /// then the phase advance of that spectral peak between two long Hann frames refines it.
    /// </summary>
    public static double EstimateFundamental(float[] x, int rate, double startSeconds = 0.2)
    {
        int start = (int)(startSeconds * rate);
        double coarse = YinFrequency(x, start, rate);

        const int n = 1 << 16;
        int hop = rate / 20;
        if (start + hop + n > x.Length)
            start = Math.Max(0, x.Length - hop - n);
        Complex[] a = Spectrum(x, start, n);
        Complex[] b = Spectrum(x, start + hop, n);

        double binHz = rate / (double)n;
        int centre = (int)Math.Round(coarse / binHz);
        int span = Math.Max(3, (int)(centre * 0.03));
        int k = centre;
        for (int i = Math.Max(1, centre - span); i <= centre + span; i++)
            if (a[i].Magnitude > a[k].Magnitude)
                k = i;

        double expected = 2 * Math.PI * k * hop / n;
        double deviation = PrincipalArgument(b[k].Phase - a[k].Phase - expected);
        return (expected + deviation) / (2 * Math.PI * hop) * rate;
    }

    static double PrincipalArgument(double phase) => phase - 2 * Math.PI * Math.Round(phase / (2 * Math.PI));

    static double YinFrequency(float[] x, int start, int rate)
    {
        int window = 4096;
        int minLag = rate / 1200, maxLag = rate / 30;
        if (start + window + maxLag + 2 > x.Length)
            start = Math.Max(0, x.Length - window - maxLag - 2);
        var d = new double[maxLag + 2];
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (int i = 0; i < window; i++)
            {
                double diff = x[start + i] - x[start + i + lag];
                sum += diff * diff;
            }
            d[lag] = sum;
        }
        // Cumulative mean normalised difference.
        var cmnd = new double[maxLag + 2];
        cmnd[0] = 1;
        double running = 0;
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            running += d[lag];
            cmnd[lag] = running > 0 ? d[lag] * lag / running : 1;
        }
        int best = -1;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (cmnd[lag] < 0.2)
            {
                while (lag + 1 <= maxLag && cmnd[lag + 1] < cmnd[lag])
                    lag++;
                best = lag;
                break;
            }
        }
        if (best < 0)
        {
            best = minLag;
            for (int lag = minLag; lag <= maxLag; lag++)
                if (cmnd[lag] < cmnd[best])
                    best = lag;
        }
        double y0 = cmnd[best - 1], y1 = cmnd[best], y2 = cmnd[best + 1];
        double denom = y0 - 2 * y1 + y2;
        double shift = denom != 0 ? 0.5 * (y0 - y2) / denom : 0;
        return rate / (best + shift);
    }

    public static Complex[] Spectrum(float[] x, int start, int n)
    {
        var data = new Complex[n];
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
            data[i] = j >= 0 && j < x.Length ? x[j] * w : 0;
        }
        Fft(data);
        return data;
    }

    /// <summary>In-place radix-2 FFT.</summary>
    public static void Fft(Complex[] data)
    {
        int n = data.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
                (data[i], data[j]) = (data[j], data[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            Complex wl = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    Complex u = data[i + k], v = data[i + k + len / 2] * w;
                    data[i + k] = u + v;
                    data[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }

    /// <summary>Seconds until the 50 ms RMS envelope first falls <paramref name="dropDb"/> below its maximum.</summary>
    public static double DecayTime(float[] x, int rate, double dropDb)
    {
        int frame = rate / 20;
        double max = 0;
        int frames = x.Length / frame;
        var env = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            env[f] = Rms(x, f * frame, frame);
            max = Math.Max(max, env[f]);
        }
        double limit = max * Math.Pow(10, -dropDb / 20);
        int peakFrame = Array.IndexOf(env, max);
        for (int f = peakFrame; f < frames; f++)
            if (env[f] < limit)
                return f * frame / (double)rate;
        return double.PositiveInfinity;
    }

    /// <summary>Energy-weighted mean frequency of the spectrum of a segment.</summary>
    public static double SpectralCentroid(float[] x, int rate, int start, int n)
    {
        Complex[] s = Spectrum(x, start, n);
        double num = 0, den = 0;
        for (int k = 1; k < n / 2; k++)
        {
            double p = s[k].Magnitude * s[k].Magnitude;
            num += p * k * rate / (double)n;
            den += p;
        }
        return den > 0 ? num / den : 0;
    }
}
