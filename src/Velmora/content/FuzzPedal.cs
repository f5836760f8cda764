namespace Velmora.Content;

/// <summary>
/// Bass fuzz: a mid push into asymmetric soft clipping, a rectified octave-up layer for grit,
/// a tone filter, and some clean low end blended back in.
/// </summary>
internal static class FuzzPedal
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    public static double[] Process(double[] x)
    {
        // Drive follows the note's level, not its first transient.
        int window = Math.Min(x.Length, RATE / 2);
        double energy = 1e-24;
        for (int i = 0; i < window; i++)
            energy += x[i] * x[i];
        double peak = Math.Sqrt(2 * energy / window);
        double drive = 30.0;

        var input = new OnePoleHighPass(30, RATE);
        var push = Biquad.Peak(900, 0.8, 6, RATE);
        var octaveBand = Biquad.HighPass(150, 0.7, RATE);
        var tone = Biquad.LowPass(4000, 0.8, RATE);
        var scoop = Biquad.Peak(500, 0.9, -3, RATE);
        var fizz = new OnePoleLowPass(6500, RATE);
        var dc = new OnePoleHighPass(25, RATE);
        var cleanLow = Biquad.LowPass(180, 0.7, RATE);

        double[] y = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            double clean = input.Process(x[i]) / peak;
            double u = push.Process(clean) * drive;
            // The positive half clips harder than the negative one: even harmonics.
            double clipped = u >= 0 ? Math.Tanh(u) : 1.5 * Math.Tanh(u / 1.5);
            double octave = octaveBand.Process(Math.Abs(clipped));
            double mixed = clipped + 0.7 * octave;
            double shaped = fizz.Process(scoop.Process(tone.Process(mixed)));
            y[i] = dc.Process(shaped + 0.1 * cleanLow.Process(clean));
        }
        return y;
    }
}
