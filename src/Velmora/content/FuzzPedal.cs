namespace Velmora.Content;

/// <summary>
/// Bass fuzz: a rounded note with a mid push into asymmetric soft clipping, a rectified octave-up layer for grit,
/// a tone filter, and some clean low end blended back in. It runs at four times the sample rate, so
/// the clipping's upper harmonics are filtered off instead of folding back between the note's own.
/// </summary>
internal static class FuzzPedal
{
    /// <summary>The pedal on a note at the package's rate; <paramref name="oversampling"/> 1, 2 or 4 (measurements compare them).</summary>
    public static double[] Process(double[] note, int oversampling = 4)
    {
        int RATE = GeneratedContent.SAMPLE_RATE * oversampling;
        double[] x = oversampling switch
        {
            1 => note,
            2 => HalfBand.First.Up(note),
            4 => HalfBand.Second.Up(HalfBand.First.Up(note)),
            _ => throw new ArgumentOutOfRangeException(nameof(oversampling)),
        };
        // Drive follows the note's level, not its first transient.
        int window = Math.Min(x.Length, RATE / 2);
        double energy = 1e-24;
        for (int i = 0; i < window; i++)
            energy += x[i] * x[i];
        double peak = Math.Sqrt(2 * energy / window);
        double drive = 30.0;

        var input = new OnePoleHighPass(30, RATE);
        var round = Biquad.LowPass(PRE_CLIP_HZ, 0.7, RATE);
        var push = Biquad.Peak(900, 0.8, 6, RATE);
        var octaveBand = Biquad.HighPass(150, 0.7, RATE);
        var tone = Biquad.LowPass(4000, 0.8, RATE);
        var scoop = Biquad.Peak(500, 0.9, -3, RATE);
        var fizz = new OnePoleLowPass(6500, RATE);
        var dc = new OnePoleHighPass(25, RATE);
        var cleanLow = Biquad.LowPass(180, 0.7, RATE);

        double[] y = new double[x.Length];
        double lastU = 0, lastClipped = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double clean = input.Process(x[i]) / peak;
            double u = push.Process(round.Process(clean)) * drive;
            // Each curve is applied as the mean of itself between two samples (the difference of its
            // antiderivative), which keeps most of its upper harmonics from folding back.
            double clipped = AveragedClip(lastU, u);
            lastU = u;
            double octave = octaveBand.Process(AveragedAbs(lastClipped, clipped));
            lastClipped = clipped;
            double mixed = clipped + 0.7 * octave;
            double shaped = fizz.Process(scoop.Process(tone.Process(mixed)));
            y[i] = dc.Process(shaped + 0.1 * cleanLow.Process(clean));
        }
        return oversampling switch
        {
            1 => y,
            2 => HalfBand.First.Down(y),
            _ => HalfBand.First.Down(HalfBand.Second.Down(y)),
        };
    }

    // Ahead of the clipping the note is rounded towards its fundamental: a stiff string's upper partials drift
    // in phase against it, and clipped they would flip the waveform from shape to shape as the note rings.
    // The clipping makes the harmonics again, alike on every note, so the neck sounds evenly bright.
    const double PRE_CLIP_HZ = 300;

    // The positive half clips harder than the negative one: even harmonics.
    static double Clip(double u) => u >= 0 ? Math.Tanh(u) : 1.5 * Math.Tanh(u / 1.5);

    static double ClipIntegral(double u) => u >= 0 ? LogCosh(u) : 2.25 * LogCosh(u / 1.5);

    static double AbsIntegral(double u) => 0.5 * u * Math.Abs(u);

    const double LN2 = 0.69314718055994531;

    /// <summary>ln(cosh u) without overflow.</summary>
    static double LogCosh(double u)
    {
        double a = Math.Abs(u);
        // Past 20 the correction is below a double's resolution.
        return a > 20 ? a - LN2 : a + Math.Log(1 + Math.Exp(-2 * a)) - LN2;
    }

    static double AveragedClip(double previous, double current)
    {
        double d = current - previous;
        return Math.Abs(d) < 1e-9 ? Clip(0.5 * (previous + current)) : (ClipIntegral(current) - ClipIntegral(previous)) / d;
    }

    static double AveragedAbs(double previous, double current)
    {
        double d = current - previous;
        return Math.Abs(d) < 1e-9 ? Math.Abs(0.5 * (previous + current)) : (AbsIntegral(current) - AbsIntegral(previous)) / d;
    }
}
