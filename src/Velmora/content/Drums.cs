/*
 * Renders each drum hit into a new mono buffer, sample by sample, from sines, square waves and
 * seeded noise under exponential decays. Every voice builds its own generator and filters, so
 * calls share no state. The filters carry memory from sample to sample, so the loops must run in
 * time order. Each buffer ends in Release, which fades it in place and returns the same array.
 */
namespace Velmora.Content;

/// <summary>Synthesized drum kit: kick, snare, hi-hats, crash.</summary>
internal static class Drums
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    public static double[] Kick(ulong seed)
    {
        int n = (int)(0.45 * RATE);
        var y = new double[n];
        var rng = new Rng(seed);
        var click = Biquad.HighPass(2500, 0.7, RATE);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)RATE;
            // The pitch drops from 142 Hz at the start towards 47 Hz; after 35 ms it is near 82
            // Hz.
            double f = 47 + 95 * Math.Exp(-t / 0.035);
            // Phase is summed step by step because the frequency moves; multiplying f by t would
            // bend the pitch wrongly.
            phase += 2 * Math.PI * f / RATE;
            double body = Math.Sin(phase) * Math.Exp(-t / 0.16) * Math.Min(1, i / 24.0);
            double beater = click.Process(rng.NextBipolar()) * Math.Exp(-t / 0.004);
            y[i] = 0.9 * Math.Tanh(1.4 * body) + 0.25 * beater;
        }
        return Release(y, 0.03);
    }

    public static double[] Snare(ulong seed, double level = 1)
    {
        int n = (int)(0.35 * RATE);
        var y = new double[n];
        var rng = new Rng(seed);
        var wires = Biquad.BandPass(4200, 0.6, RATE);
        var crack = Biquad.HighPass(1200, 0.7, RATE);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)RATE;
            double shell = (Math.Sin(2 * Math.PI * 185 * t) + 0.5 * Math.Sin(2 * Math.PI * 330 * t)) * Math.Exp(-t / 0.05);
            double noise = rng.NextBipolar();
            // One noise sample feeds both filters: the wires ring on while the crack dies four
            // times faster.
            double buzz = wires.Process(noise) * Math.Exp(-t / 0.12) + 0.5 * crack.Process(noise) * Math.Exp(-t / 0.03);
            y[i] = level * (0.45 * shell + 1.1 * buzz) * Math.Min(1, i / 16.0);
        }
        return Release(y, 0.04);
    }

    /// <summary>Six detuned square waves, high-passed: the classic metallic hat.</summary>
    public static double[] HiHat(ulong seed, bool open, double level = 1)
    {
        double length = open ? 0.5 : 0.09, decay = open ? 0.16 : 0.025;
        int n = (int)(length * RATE);
        var y = new double[n];
        var rng = new Rng(seed);
        double[] freqs = { 205.3, 304.4, 369.6, 522.7, 540.0, 800.0 };
        var band = Biquad.BandPass(9500, 0.9, RATE);
        var high = Biquad.HighPass(7000, 0.7, RATE);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)RATE;
            double metal = 0;
            foreach (double f in freqs)
                metal += Math.Sin(2 * Math.PI * f * t * 1.7) >= 0 ? 1 : -1;
            double x = 0.6 * metal / freqs.Length + 0.4 * rng.NextBipolar();
            y[i] = level * high.Process(band.Process(x)) * Math.Exp(-t / decay) * Math.Min(1, i / 8.0) * 2.5;
        }
        return Release(y, open ? 0.08 : 0.02);
    }

    public static double[] Crash(ulong seed)
    {
        int n = (int)(2.2 * RATE);
        var y = new double[n];
        var rng = new Rng(seed);
        var high = Biquad.HighPass(3500, 0.6, RATE);
        var shimmer = Biquad.Peak(7500, 1.2, 6, RATE);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)RATE;
            double env = Math.Exp(-t / 0.6) * Math.Min(1, i / 30.0);
            y[i] = 0.8 * shimmer.Process(high.Process(rng.NextBipolar())) * env;
        }
        // After 2.2 s the decay still leaves about 2.5% of the level, which this fade takes to
        // zero.
        return Release(y, 0.3);
    }

    /// <summary>A cosine fade over the last <paramref name="seconds"/>, so the hit dies away instead of stopping.</summary>
    internal static double[] Release(double[] y, double seconds)
    {
        // Capped at the buffer's length so a short sound is never indexed before its start.
        int fade = Math.Min(y.Length, (int)(seconds * RATE));
        // Runs backwards from the end: the last sample is multiplied by 0, the one halfway through
        // the fade by 0.5.
        for (int i = 0; i < fade; i++)
            y[y.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fade);
        return y;
    }
}
