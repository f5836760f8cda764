using System.Numerics;

namespace Velmora.Content;

/// <summary>How one string is plucked and how it rings.</summary>
internal readonly record struct StringSettings(
    double Frequency,
    double DecaySeconds,        // T60 of the fundamental
    double DampingPole,         // one-pole loss filter; larger = highs die sooner
    double StiffnessCoefficient,// first-order allpass coefficient, negative = stretched partials
    int StiffnessStages,
    double PluckPosition,       // fraction of the string from the bridge
    double FingerWidth,         // fraction of the string under the fingertip (softens the attack)
    double PickupPosition,      // fraction of the string from the bridge
    double PickupDepth,         // 0 = no pickup comb
    double NoiseAmount,
    ulong Seed);

/// <summary>
/// Single-delay-line waveguide: integer delay, first-order Thiran fractional delay, one-pole loss
/// filter and a stiffness allpass chain. The fractional part is solved against the true phase delay
/// of every filter in the loop at the fundamental, so the string rings exactly at the asked pitch.
/// </summary>
internal static class PluckedString
{
    public static double[] Render(in StringSettings s, int frames, int rate)
    {
        double omega = 2 * Math.PI * s.Frequency / rate;
        double period = rate / s.Frequency;
        double a = s.DampingPole;
        double c = s.StiffnessCoefficient;
        int stages = s.StiffnessStages;

        double otherDelay = OnePolePhaseDelay(a, omega) + stages * AllpassPhaseDelay(c, omega);
        SolveDelay(period - otherDelay, omega, out int lineLength, out double eta);

        // Loop gain that gives the fundamental its decay time.
        double perPeriod = Math.Pow(10, -3.0 / (s.DecaySeconds * s.Frequency));
        double gain = perPeriod / OnePoleMagnitude(a, omega);
        if (gain > 0.99999)
            gain = 0.99999;

        double[] line = new double[lineLength];
        double[] pluck = Pluck(s, period);

        double[] apX = new double[Math.Max(stages, 1)];
        double[] apY = new double[Math.Max(stages, 1)];
        int pickupLag = Math.Clamp((int)Math.Round(s.PickupPosition * period), 1, lineLength - 1);
        double pickupDepth = s.PickupDepth;
        double[] output = new double[frames];
        double tx1 = 0, ty1 = 0, lp = 0;
        int w = 0;
        for (int n = 0; n < frames; n++)
        {
            double v = line[w];
            double t = eta * v + tx1 - eta * ty1;
            tx1 = v;
            ty1 = t;
            lp = (1 - a) * t + a * lp;
            double y = gain * lp;
            for (int k = 0; k < stages; k++)
            {
                double o = c * y + apX[k] - c * apY[k];
                apX[k] = y;
                apY[k] = o;
                y = o;
            }
            // The pluck enters the loop over its first period, so every filter starts from rest.
            if (n < pluck.Length)
                y += pluck[n];
            int lagIndex = w - pickupLag;
            if (lagIndex < 0)
                lagIndex += lineLength;
            output[n] = y - pickupDepth * line[lagIndex];
            line[w] = y;
            if (++w == lineLength)
                w = 0;
        }
        return output;
    }

    /// <summary>Integer delay plus a Thiran coefficient whose phase delay at omega makes up the rest.</summary>
    internal static void SolveDelay(double wanted, double omega, out int lineLength, out double eta)
    {
        lineLength = (int)Math.Floor(wanted - 0.5);
        double d = wanted - lineLength;
        eta = (1 - d) / (1 + d);
        for (int i = 0; i < 8; i++)
        {
            double actual = AllpassPhaseDelay(eta, omega);
            d += (wanted - lineLength) - actual;
            eta = (1 - d) / (1 + d);
        }
    }

    /// <summary>Phase delay in samples of (c + z^-1) / (1 + c z^-1) at omega.</summary>
    internal static double AllpassPhaseDelay(double c, double omega)
    {
        Complex z1 = Complex.FromPolarCoordinates(1, -omega);
        Complex h = (c + z1) / (1 + c * z1);
        return -h.Phase / omega;
    }

    /// <summary>Phase delay in samples of (1 - a) / (1 - a z^-1) at omega.</summary>
    internal static double OnePolePhaseDelay(double a, double omega)
    {
        Complex h = (1 - a) / (1 - a * Complex.FromPolarCoordinates(1, -omega));
        return -h.Phase / omega;
    }

    static double OnePoleMagnitude(double a, double omega) =>
        ((1 - a) / (1 - a * Complex.FromPolarCoordinates(1, -omega))).Magnitude;

    /// <summary>A triangle pulled at the pluck point, rounded by the fingertip, plus a little grain.</summary>
    static double[] Pluck(in StringSettings s, double period)
    {
        int n = (int)Math.Round(period);
        double beta = s.PluckPosition;
        double[] shape = new double[n];
        var rng = new Rng(s.Seed);
        for (int i = 0; i < n; i++)
        {
            double x = i / (double)n;
            shape[i] = (x < beta ? x / beta : (1 - x) / (1 - beta)) + s.NoiseAmount * rng.NextBipolar();
        }

        // Smoothing by a raised-cosine fingertip; the ends stay at rest.
        int width = Math.Max(1, (int)Math.Round(s.FingerWidth * period));
        double[] kernel = new double[2 * width + 1];
        double sum = 0;
        for (int k = -width; k <= width; k++)
        {
            double wk = 0.5 + 0.5 * Math.Cos(Math.PI * k / (width + 1));
            kernel[k + width] = wk;
            sum += wk;
        }
        double[] pluck = new double[n];
        for (int i = 0; i < n; i++)
        {
            double acc = 0;
            for (int k = -width; k <= width; k++)
            {
                int j = i + k;
                if (j >= 0 && j < n)
                    acc += kernel[k + width] * shape[j];
            }
            double edge = Math.Min(1, Math.Min(i, n - 1 - i) / (double)width);
            pluck[i] = acc / sum * edge;
        }
        return pluck;
    }
}
