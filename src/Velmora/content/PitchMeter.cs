using System.Numerics;

namespace Velmora.Content;

/// <summary>
/// Measures the frequency of the spectral peak nearest a known fundamental from the phase advance
/// between two long Hann frames. Used to retune notes whose pitch a nonlinearity has pulled.
/// </summary>
internal static class PitchMeter
{
    const int FRAME = 1 << 16;

    public static double Measure(double[] x, double nominal, int rate, double startSeconds)
    {
        int hop = rate / 20;
        int start = (int)(startSeconds * rate);
        if (start + hop + FRAME > x.Length)
            start = Math.Max(0, x.Length - hop - FRAME);
        Complex[] a = Spectrum(x, start);
        Complex[] b = Spectrum(x, start + hop);
        double binHz = rate / (double)FRAME;
        int centre = (int)Math.Round(nominal / binHz);
        int span = Math.Max(3, (int)(centre * 0.03));
        int k = centre;
        for (int i = Math.Max(1, centre - span); i <= centre + span; i++)
            if (a[i].Magnitude > a[k].Magnitude)
                k = i;
        double expected = 2 * Math.PI * k * hop / FRAME;
        double d = b[k].Phase - a[k].Phase - expected;
        d -= 2 * Math.PI * Math.Round(d / (2 * Math.PI));
        return (expected + d) / (2 * Math.PI * hop) * rate;
    }

    static Complex[] Spectrum(double[] x, int start)
    {
        var data = new Complex[FRAME];
        for (int i = 0; i < FRAME; i++)
        {
            int j = start + i;
            if (j < x.Length)
                data[i] = x[j] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / FRAME));
        }
        Fft.Transform(data);
        return data;
    }
}
