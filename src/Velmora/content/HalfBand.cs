namespace Velmora.Content;

/// <summary>
/// Doubling and halving the sample rate with linear-phase half-band filters (Kaiser-windowed sinc,
/// every other tap zero). Two of each in a row run a nonlinearity at four times the rate: what it
/// makes above the final Nyquist frequency is filtered away instead of folding back.
/// </summary>
internal sealed class HalfBand
{
    readonly double[] taps;

    /// <summary>A filter with <paramref name="sideTaps"/> non-zero taps either side of the centre.</summary>
    public HalfBand(int sideTaps, double kaiserBeta)
    {
        taps = new double[sideTaps];
        double norm = BesselI0(kaiserBeta);
        for (int j = 0; j < sideTaps; j++)
        {
            double t = j + 0.5;
            double sinc = Math.Sin(Math.PI * t) / (Math.PI * t);
            double r = t / sideTaps;
            taps[j] = sinc * BesselI0(kaiserBeta * Math.Sqrt(Math.Max(0, 1 - r * r))) / norm;
        }
        // Either side's taps sum to one half, so DC passes unchanged.
        double sum = 0;
        foreach (double c in taps) sum += c;
        for (int j = 0; j < sideTaps; j++) taps[j] *= 0.5 / sum;
    }

    /// <summary>Passes 0–20 kHz of a 48 kHz signal and stops its images from 28 kHz by about 90 dB.</summary>
    public static readonly HalfBand First = new(18, 8.96);

    /// <summary>The second doubling only has to stop the images of what the first let through.</summary>
    public static readonly HalfBand Second = new(8, 8.96);

    public double[] Up(double[] x)
    {
        int n = x.Length;
        var y = new double[2 * n];
        int k = taps.Length;
        for (int i = 0; i < n; i++)
        {
            y[2 * i] = x[i];
            double acc = 0;
            for (int j = 0; j < k; j++)
            {
                int a = i - j, b = i + 1 + j;
                double xa = a >= 0 ? x[a] : 0, xb = b < n ? x[b] : 0;
                acc += taps[j] * (xa + xb);
            }
            y[2 * i + 1] = acc;
        }
        return y;
    }

    public double[] Down(double[] x)
    {
        int n = x.Length / 2;
        var y = new double[n];
        int k = taps.Length;
        int len = x.Length;
        for (int i = 0; i < n; i++)
        {
            int c = 2 * i;
            double acc = 0.5 * x[c];
            for (int j = 0; j < k; j++)
            {
                int a = c - 1 - 2 * j, b = c + 1 + 2 * j;
                double xa = a >= 0 ? x[a] : 0, xb = b < len ? x[b] : 0;
                acc += 0.5 * taps[j] * (xa + xb);
            }
            y[i] = acc;
        }
        return y;
    }

    static double BesselI0(double x)
    {
        double sum = 1, term = 1, q = x * x / 4;
        for (int k = 1; k < 50; k++)
        {
            term *= q / (k * k);
            sum += term;
            if (term < 1e-17 * sum) break;
        }
        return sum;
    }
}
