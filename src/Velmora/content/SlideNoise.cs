namespace Velmora.Content;

/// <summary>
/// A fingertip sliding along a wound string: every winding ridge under it gives a little knock, so the
/// noise is a broadband zip whose comb (the ridges passed per second) follows the hand's speed. Odd
/// clips speed up as the hand sets off, even ones slow down as it arrives.
/// </summary>
internal static class SlideNoise
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    /// <summary>Ridges per metre of a bass string's round winding (0.6 mm wire).</summary>
    const double RIDGES_PER_METRE = 1650;

    /// <summary>RMS of the sounding part: well under a note (−20 dBFS) even at full volume.</summary>
    const double TARGET_RMS = 0.032;

    /// <summary>The hand speed of <see cref="RenderScrape"/>: a player's pitch factor on it is the hand's speed over this.</summary>
    public const double SCRAPE_SPEED = 0.5;

    /// <summary>RMS of the scrape loop at its own speed, before the player's volume.</summary>
    public const double SCRAPE_RMS = 0.02;

    /// <summary>
    /// A fingertip moving along the winding at a steady <see cref="SCRAPE_SPEED"/>, one second that loops
    /// without a seam: played back faster or slower its ridge comb follows the hand, and its level is set
    /// from the hand's speed as it goes.
    /// </summary>
    public static float[] RenderScrape()
    {
        int n = RATE;
        int overlap = RATE / 10;
        var rng = new Rng(977);
        var body = Biquad.HighPass(180, 0.7, RATE);
        var pickup = Biquad.LowPass(5500, 0.9, RATE);
        var rub = Biquad.BandPass(2500, 0.5, RATE);
        var y = new double[n + overlap];
        double phase = 0, knock = 0;
        double ridgeRate = SCRAPE_SPEED * RIDGES_PER_METRE;
        for (int i = 0; i < y.Length; i++)
        {
            phase += ridgeRate / RATE * (1 + 0.08 * rng.NextBipolar());
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                knock += 0.75 + 0.25 * rng.NextDouble();
            }
            double excitation = knock + 0.12 * rub.Process(rng.NextBipolar());
            knock *= 0.35;
            y[i] = pickup.Process(body.Process(excitation));
        }
        // The end is folded onto the start with an equal-power crossfade, so the loop has no seam.
        var loop = new double[n];
        for (int i = 0; i < n; i++) loop[i] = y[i];
        for (int i = 0; i < overlap; i++)
        {
            double t = (i + 0.5) / overlap;
            loop[i] = y[i] * Math.Sin(0.5 * Math.PI * t) + y[n + i] * Math.Cos(0.5 * Math.PI * t);
        }
        double mean = 0, energy = 1e-24;
        foreach (double v in loop) mean += v;
        mean /= n;
        foreach (double v in loop) energy += (v - mean) * (v - mean);
        double gain = SCRAPE_RMS / Math.Sqrt(energy / n);
        var result = new float[n];
        for (int i = 0; i < n; i++) result[i] = (float)((loop[i] - mean) * gain);
        return result;
    }

    public static float[] Render(bool fast, int number)
    {
        var rng = new Rng((ulong)(number * 131 + (fast ? 7 : 3)));
        double seconds = fast ? 0.16 + 0.2 * rng.NextDouble() : 0.5 + 0.6 * rng.NextDouble();
        bool speedingUp = number % 2 == 1;
        // Hand speeds in metres per second: a quick shift covers a dozen frets in a third of a second.
        double top = fast ? 1.2 + 1.0 * rng.NextDouble() : 0.45 + 0.35 * rng.NextDouble();
        double low = top * (fast ? 0.3 : 0.35);
        int n = (int)(seconds * RATE);
        var y = new double[n];

        var body = Biquad.HighPass(180, 0.7, RATE);
        var pickup = Biquad.LowPass(5500, 0.9, RATE);
        var rub = Biquad.BandPass(2500, 0.5, RATE);
        double phase = rng.NextDouble();
        double knock = 0;
        for (int i = 0; i < n; i++)
        {
            double u = i / (double)n;
            double progress = speedingUp ? u : 1 - u;
            double speed = low + (top - low) * Math.Sin(0.5 * Math.PI * Math.Pow(progress, 0.7));
            double ridgeRate = speed * RIDGES_PER_METRE;
            // The pad of the finger rolls over each ridge a little unevenly.
            phase += ridgeRate / RATE * (1 + 0.08 * rng.NextBipolar());
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                knock += 0.75 + 0.25 * rng.NextDouble();
            }
            double friction = rng.NextBipolar();
            double excitation = knock + 0.12 * rub.Process(friction);
            knock *= 0.35;
            // Louder the faster the hand moves; the string rings off briefly after it stops.
            double env = Math.Sqrt(speed / top) * Math.Min(1, i / (0.01 * RATE)) * Math.Min(1, (n - 1 - i) / (0.03 * RATE));
            y[i] = pickup.Process(body.Process(excitation)) * env;
        }

        double energy = 1e-24, peak = 1e-12;
        foreach (double v in y)
        {
            peak = Math.Max(peak, Math.Abs(v));
            energy += v * v;
        }
        double rms = Math.Sqrt(energy / n);
        double gain = Math.Min(TARGET_RMS / rms, 0.5 / peak);
        var result = new float[n];
        for (int i = 0; i < n; i++)
            result[i] = (float)(y[i] * gain);
        return result;
    }
}
