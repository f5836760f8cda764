namespace Velmora.Content;

/// <summary>How one string is plucked and how it rings.</summary>
internal readonly record struct StringSettings(
    double Frequency,
    double DecaySeconds,        // T60 of the fundamental in the slower (horizontal) polarization
    double DampingPole,         // one-pole loss filter; larger = highs die sooner
    double Inharmonicity,       // B: partial n sits at n f sqrt(1 + B n²) / sqrt(1 + B)
    double PluckPosition,       // fraction of the string from the bridge
    double FingerWidth,         // fraction of the string under the fingertip (softens the attack)
    double PickupPosition,      // fraction of the string from the bridge
    double PickupDepth,         // 0 = no pickup comb
    double NoiseAmount,
    ulong Seed,
    double TensionGlideCents,   // how far the pitch rises at the pluck's full amplitude
    double VerticalDecaySeconds,// T60 of the polarization across the fretboard, which loses energy to the frets and body
    double VerticalShare,       // amplitude of that polarization relative to the other at the pluck
    double VerticalDetuneCents, // its slightly shorter effective length
    double VerticalStiffness);  // its inharmonicity relative to the other's

/// <summary>
/// A waveguide per polarization of the string: a delay line read at a fractional, moving position, a
/// one-pole loss filter and a chain of first-order allpasses fitted to the string's stiffness. The
/// two polarizations ring at slightly different partial frequencies and decay at different rates, so
/// the partials beat and the note falls in two stages. Both feel the same tension: while the string
/// swings wide it is stretched, and the pitch starts a few cents sharp and settles as it dies down.
/// The delays are solved against the true phase delay of every filter in the loop at the fundamental,
/// so the settled string rings exactly at the asked pitch.
/// </summary>
internal static class PluckedString
{
    /// <summary>Partials whose stretch the dispersion fit follows; higher ones are quiet or gone.</summary>
    internal const int FIT_PARTIALS = 32;

    public static double[] Render(in StringSettings s, int frames, int rate)
    {
        double period = rate / s.Frequency;
        double[] pluck = Pluck(s, period);

        var h = new Polarization(s, s.Frequency, s.Inharmonicity, s.DecaySeconds, rate);
        double vFrequency = s.Frequency * Math.Pow(2, s.VerticalDetuneCents / 1200);
        var v = new Polarization(s, vFrequency, s.Inharmonicity * s.VerticalStiffness, s.VerticalDecaySeconds, rate);
        double vShare = s.VerticalShare;

        // The tension follows the stretch of the string, its mean squared slope, measured against the
        // slope the pluck gives it: the sharp corners of the pluck die first, and the pitch with them.
        double pluckEnergy = 0;
        for (int i = 1; i < pluck.Length; i++) pluckEnergy += (pluck[i] - pluck[i - 1]) * (pluck[i] - pluck[i - 1]);
        pluckEnergy = pluckEnergy / pluck.Length * (1 + vShare * vShare);
        double lastH = 0, lastV = 0;
        double glide = Math.Pow(2, s.TensionGlideCents / 1200) - 1;
        double smooth = Math.Exp(-1 / (2 * period));
        double energy = 0;

        int pickupLag = Math.Max(1, (int)Math.Round(s.PickupPosition * period));
        double[] output = new double[frames];
        for (int n = 0; n < frames; n++)
        {
            double stretch = 1 + glide * Math.Min(1.5, energy / pluckEnergy);
            double excitation = n < pluck.Length ? pluck[n] : 0;
            double yh = h.Step(stretch, excitation, s.PickupDepth, pickupLag, out double sh);
            double yv = v.Step(stretch, excitation * vShare, s.PickupDepth, pickupLag, out double sv);
            double dh = sh - lastH, dv = sv - lastV;
            lastH = sh;
            lastV = sv;
            energy = smooth * energy + (1 - smooth) * (dh * dh + dv * dv);
            output[n] = yh + yv;
        }
        return output;
    }

    /// <summary>One polarization's loop.</summary>
    sealed class Polarization
    {
        readonly double[] line;
        readonly int mask;
        readonly double baseDelay, gain, pole, coefficient;
        readonly double[] apX, apY;
        readonly int stages;
        double lp;
        int w;

        public Polarization(in StringSettings s, double frequency, double inharmonicity, double decaySeconds, int rate)
        {
            double omega = 2 * Math.PI * frequency / rate;
            double period = rate / frequency;
            pole = s.DampingPole;
            FitDispersion(inharmonicity, omega, period, pole, out stages, out coefficient);
            double otherDelay = OnePolePhaseDelay(pole, omega) + stages * AllpassPhaseDelay(coefficient, omega);
            baseDelay = period - otherDelay;

            double perPeriod = Math.Pow(10, -3.0 / (decaySeconds * frequency));
            gain = Math.Min(0.99999, perPeriod / OnePoleMagnitude(pole, omega));

            int size = 1;
            while (size < baseDelay + 8) size <<= 1;
            line = new double[size];
            mask = size - 1;
            apX = new double[Math.Max(1, stages)];
            apY = new double[Math.Max(1, stages)];
        }

        /// <summary>Advances one sample; returns the pickup's signal and the sample written to the line.</summary>
        public double Step(double stretch, double excitation, double pickupDepth, int pickupLag, out double written)
        {
            double y = gain * Loss(Read(baseDelay / stretch));
            for (int k = 0; k < stages; k++)
            {
                double o = coefficient * y + apX[k] - coefficient * apY[k];
                apX[k] = y;
                apY[k] = o;
                y = o;
            }
            // The pluck enters the loop over its first period, so every filter starts from rest.
            y += excitation;
            double picked = y - pickupDepth * line[(w - pickupLag) & mask];
            line[w] = y;
            w = (w + 1) & mask;
            written = y;
            return picked;
        }

        double Loss(double x) => lp = (1 - pole) * x + pole * lp;

        /// <summary>Third-order Lagrange read <paramref name="delay"/> samples behind the next write.</summary>
        double Read(double delay)
        {
            // Delay 1 is the newest sample; keep one sample either side of the interpolated point.
            double d = delay - 1;
            int i = (int)Math.Floor(d);
            double f = d - i + 1;     // position within the four taps, between 1 and 2
            int newest = w - 1 - i + 1;
            double x0 = line[newest & mask], x1 = line[(newest - 1) & mask], x2 = line[(newest - 2) & mask], x3 = line[(newest - 3) & mask];
            double fm1 = f - 1, fm2 = f - 2, fm3 = f - 3;
            return -fm1 * fm2 * fm3 / 6 * x0 + f * fm2 * fm3 / 2 * x1 - f * fm1 * fm3 / 2 * x2 + f * fm1 * fm2 / 6 * x3;
        }
    }

    /// <summary>
    /// The number of equal first-order allpass stages and their coefficient whose phase delay puts the
    /// first <see cref="FIT_PARTIALS"/> partials (those below 80 % of the Nyquist frequency) closest to
    /// the stretch that <paramref name="b"/> gives, in cents.
    /// </summary>
    internal static void FitDispersion(double b, double omega, double period, double pole, out int stages, out double coefficient)
    {
        stages = 0;
        coefficient = 0;
        if (b <= 0) return;
        int partials = Math.Min(FIT_PARTIALS, (int)(0.8 * Math.PI / (omega * Math.Sqrt(1 + b * FIT_PARTIALS * FIT_PARTIALS))));
        if (partials < 2) return;
        double best = double.MaxValue;
        for (int m = 1; m <= 24; m++)
        {
            // Coefficients whose low-frequency delay would not leave room for the line are out.
            double lo = -0.995, hi = -0.001;
            double maxDc = period - 8;
            double cMin = (m - maxDc) / (m + maxDc);
            if (cMin > hi) break;
            lo = Math.Max(lo, cMin);
            double a = lo, c = hi;
            const double phi = 0.6180339887498949;
            double x1 = c - phi * (c - a), x2 = a + phi * (c - a);
            double f1 = StretchError(b, omega, period, pole, m, x1, partials), f2 = StretchError(b, omega, period, pole, m, x2, partials);
            for (int it = 0; it < 36; it++)
            {
                if (f1 < f2) { c = x2; x2 = x1; f2 = f1; x1 = c - phi * (c - a); f1 = StretchError(b, omega, period, pole, m, x1, partials); }
                else { a = x1; x1 = x2; f1 = f2; x2 = a + phi * (c - a); f2 = StretchError(b, omega, period, pole, m, x2, partials); }
            }
            double cBest = f1 < f2 ? x1 : x2;
            double err = Math.Min(f1, f2);
            if (err < best * 0.97)
            {
                best = err;
                stages = m;
                coefficient = cBest;
            }
        }
    }

    static readonly int[] FitSet = [2, 3, 4, 6, 8, 11, 16, 22, 27, 32];

    /// <summary>The largest error in cents, relative to the wanted stretch, over the fitted partials.</summary>
    static double StretchError(double b, double omega, double period, double pole, int m, double c, int partials)
    {
        double line = period - OnePolePhaseDelay(pole, omega) - m * AllpassPhaseDelay(c, omega);
        double worst = 0;
        double reference = Math.Sqrt(1 + b);
        foreach (int n in FitSet)
        {
            if (n > partials) break;
            double wanted = Math.Sqrt(1 + b * n * n) / reference;
            double w = n * omega * wanted;
            for (int k = 0; k < 4; k++)
            {
                double total = line + OnePolePhaseDelay(pole, w) + m * AllpassPhaseDelay(c, w);
                w = 2 * Math.PI * n / total;
            }
            double got = w / (n * omega);
            // Relative to the stretch asked for, so the low partials count as much as the high ones.
            double wantedCents = 1200 * Math.Log2(wanted);
            double err = Math.Abs(1200 * Math.Log2(got) - wantedCents) / Math.Max(0.5, wantedCents);
            if (err > worst) worst = err;
        }
        return worst;
    }

    /// <summary>Phase delay in samples of (c + z^-1) / (1 + c z^-1) at omega.</summary>
    internal static double AllpassPhaseDelay(double c, double omega)
    {
        double sin = Math.Sin(omega), cos = Math.Cos(omega);
        double phase = Math.Atan2(sin, c + cos) - Math.Atan2(c * sin, 1 + c * cos);
        return phase / omega;
    }

    /// <summary>Phase delay in samples of (1 - a) / (1 - a z^-1) at omega.</summary>
    internal static double OnePolePhaseDelay(double a, double omega) =>
        Math.Atan2(a * Math.Sin(omega), 1 - a * Math.Cos(omega)) / omega;

    static double OnePoleMagnitude(double a, double omega) =>
        (1 - a) / Math.Sqrt(1 - 2 * a * Math.Cos(omega) + a * a);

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
