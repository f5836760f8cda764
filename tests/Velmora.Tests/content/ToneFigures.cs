using System.Numerics;
using Velmora.Content;

namespace Velmora.Tests.Content;

/// <summary>The figures a fingered bass note is held to: its attack's brightness, its crest factor, its pickup's notches.</summary>
internal static class ToneFigures
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    /// <summary>Energy above 1 kHz in the first 50 ms against all of it, in dB.</summary>
    public static double HighShare(float[] x)
    {
        const int n = 4096;
        int count = RATE / 20;
        var data = new Complex[n];
        // A window that opens at once and closes smoothly: the attack counts whole, the cut at 50 ms spreads nothing.
        int taper = count / 4;
        for (int i = 0; i < count; i++)
        {
            double w = i < count - taper ? 1 : 0.5 + 0.5 * Math.Cos(Math.PI * (i - (count - taper)) / taper);
            data[i] = x[i] * w;
        }
        AudioAnalysis.Fft(data);
        double above = 0, total = 0;
        for (int k = 1; k < n / 2; k++)
        {
            double p = data[k].Magnitude * data[k].Magnitude;
            total += p;
            if (k * (double)RATE / n > 1000) above += p;
        }
        return AudioAnalysis.Db(Math.Sqrt(above / total));
    }

    /// <summary>Peak over RMS of 100 ms from <paramref name="seconds"/>, in dB.</summary>
    public static double Crest(float[] x, double seconds)
    {
        int from = (int)(seconds * RATE), count = RATE / 10;
        double peak = 0;
        for (int i = from; i < from + count; i++) peak = Math.Max(peak, Math.Abs(x[i]));
        return AudioAnalysis.Db(peak / AudioAnalysis.Rms(x, from, count));
    }

    /// <summary>Levels in dB of partials 1 to 40 (stretched by the string's stiffness) over a long frame from 0.2 s.</summary>
    public static double[] Partials(float[] x, int midi)
    {
        const int n = 1 << 16;
        Complex[] s = AudioAnalysis.Spectrum(x, (int)(0.2 * RATE), n);
        double f0 = NoteNames.Frequency(midi), b = BassModel.Inharmonicity(midi);
        var levels = new double[41];
        for (int k = 1; k <= 40; k++)
        {
            double hz = k * f0 * Math.Sqrt(1 + b * k * k) / Math.Sqrt(1 + b);
            levels[k] = hz < 0.45 * RATE ? AudioAnalysis.Db(AudioAnalysis.PeakBetween(s, RATE, hz * 0.985, hz * 1.015).Magnitude + 1e-12) : double.NaN;
        }
        return levels;
    }

    /// <summary>Partials of 1 to 40 at least 9 dB under both their neighbours' mean: the pickup's comb notches.</summary>
    public static int Notches(float[] x, int midi)
    {
        double[] l = Partials(x, midi);
        int count = 0;
        for (int k = 2; k < 40; k++)
        {
            if (double.IsNaN(l[k + 1])) break;
            if (l[k] <= 0.5 * (l[k - 1] + l[k + 1]) - 9) count++;
        }
        return count;
    }
}
