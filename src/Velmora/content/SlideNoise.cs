namespace Velmora.Content;

/// <summary>
/// A fingertip sliding along a wound string: the windings tick at a rate that follows the hand's
/// speed, heard as a whistle that rises or falls, over a broadband scrape.
/// </summary>
internal static class SlideNoise
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    public static float[] Render(bool fast, int number)
    {
        var rng = new Rng((ulong)(number * 131 + (fast ? 7 : 3)));
        double seconds = fast ? 0.16 + 0.2 * rng.NextDouble() : 0.5 + 0.6 * rng.NextDouble();
        bool rising = number % 2 == 1;
        double low = fast ? 700 + 500 * rng.NextDouble() : 280 + 250 * rng.NextDouble();
        double high = low * (fast ? 2.2 + 0.8 * rng.NextDouble() : 1.6 + 0.6 * rng.NextDouble());
        int n = (int)(seconds * RATE);
        var y = new double[n];
        var scrape = Biquad.HighPass(2200, 0.7, RATE);
        var sheen = Biquad.BandPass(5200, 0.8, RATE);
        var rub = Biquad.BandPass(300, 0.8, RATE);
        Biquad whistle = default, overtone = default;
        double tick = 0;
        for (int i = 0; i < n; i++)
        {
            double u = i / (double)n;
            // The hand speeds up and slows down: the winding rate swells in the middle.
            double shape = Math.Sin(Math.PI * Math.Pow(u, 0.8));
            double rate = rising ? low + (high - low) * u : high - (high - low) * u;
            rate *= 0.85 + 0.15 * shape;
            if ((i & 31) == 0)
            {
                whistle = Retuned(whistle, rate, 9);
                overtone = Retuned(overtone, 2 * rate, 7);
            }
            double noise = rng.NextBipolar();
            tick += rate / RATE;
            // Each winding under the fingertip is a little click; their rate is the whistle.
            double windings = ((tick - Math.Floor(tick) < 0.2 ? 1 : 0) - 0.2) * (0.7 + 0.3 * noise);
            double env = Math.Min(1, i / (0.012 * RATE)) * Math.Min(1, (n - 1 - i) / (0.05 * RATE)) * (0.4 + 0.6 * shape);
            double s = 2.0 * whistle.Process(windings) + 0.8 * overtone.Process(windings)
                + 0.12 * scrape.Process(noise) + 0.15 * sheen.Process(noise) + 0.2 * rub.Process(noise);
            y[i] = s * env;
        }
        double peak = 1e-12;
        foreach (double v in y)
            peak = Math.Max(peak, Math.Abs(v));
        var result = new float[n];
        for (int i = 0; i < n; i++)
            result[i] = (float)(y[i] * 0.5 / peak);
        return result;
    }

    /// <summary>A band-pass moved to a new centre with its state kept, so the sweep is smooth.</summary>
    static Biquad Retuned(Biquad previous, double freq, double q) => previous.WithCoefficientsOf(Biquad.BandPass(freq, q, RATE));
}
