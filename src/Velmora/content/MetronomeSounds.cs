namespace Velmora.Content;

/// <summary>
/// The three click sets, each as a normal beat, a strong accent (first beat of the measure) and a
/// weak accent (inside the measure). Accents are louder and brighter, the strong one most.
/// </summary>
internal static class MetronomeSounds
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    public enum Accent { Normal, Weak, Strong }

    /// <summary>Clip name → set and accent, in catalogue order.</summary>
    public static readonly (string Name, int Set, Accent Accent)[] All =
    {
        ("ClassMet", 0, Accent.Normal), ("CowBell", 1, Accent.Normal), ("Wood", 2, Accent.Normal),
        ("AkcentMClass", 0, Accent.Strong), ("AkcentSClass", 0, Accent.Weak),
        ("AkcentMBell", 1, Accent.Strong), ("AkcentSBell", 1, Accent.Weak),
        ("AkcentMWood", 2, Accent.Strong), ("AkcentSWood", 2, Accent.Weak),
    };

    public static float[] Render(int set, Accent accent)
    {
        double level = accent switch { Accent.Strong => 1.0, Accent.Weak => 0.55, _ => 0.32 };
        double bright = accent switch { Accent.Strong => 1.3, Accent.Weak => 1.15, _ => 1.0 };
        double[] y = set switch
        {
            0 => Click(bright),
            1 => Bell(bright),
            _ => Block(bright),
        };
        double peak = 0;
        foreach (double v in y)
            peak = Math.Max(peak, Math.Abs(v));
        double gain = level * 0.85 / peak;
        var result = new float[y.Length];
        for (int i = 0; i < y.Length; i++)
            result[i] = (float)(y[i] * gain);
        return result;
    }

    /// <summary>A classic metronome tick: a short metal ping over a noise snap.</summary>
    static double[] Click(double bright)
    {
        int n = (int)(0.08 * RATE);
        var y = new double[n];
        var rng = new Rng(11);
        var snap = Biquad.HighPass(3000 * bright, 0.7, RATE);
        double f = 1800 * bright;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)RATE;
            double ping = Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t / 0.012) + 0.4 * Math.Sin(2 * Math.PI * 2.76 * f * t) * Math.Exp(-t / 0.006);
            y[i] = (ping + 0.6 * bright * snap.Process(rng.NextBipolar()) * Math.Exp(-t / 0.002)) * Math.Min(1, i / 12.0) * Fade(i, n);
        }
        return y;
    }

    /// <summary>Cowbell: two detuned square tones through a bell band.</summary>
    static double[] Bell(double bright)
    {
        int n = (int)(0.35 * RATE);
        var y = new double[n];
        var band = Biquad.BandPass(900 * bright, 1.4, RATE);
        var air = Biquad.HighPass(1800, 0.7, RATE);
        double f1 = 560 * Math.Sqrt(bright), f2 = 845 * Math.Sqrt(bright);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)RATE;
            double sq = Square(f1 * t) + Square(f2 * t);
            double env = 0.65 * Math.Exp(-t / 0.012) + 0.35 * Math.Exp(-t / 0.12);
            double x = band.Process(sq) + (bright - 1) * 1.5 * air.Process(sq) * Math.Exp(-t / 0.03);
            y[i] = x * env * Math.Min(1, i / 24.0) * Fade(i, n);
        }
        return y;
    }

    /// <summary>Woodblock: a hollow resonance struck by a stick.</summary>
    static double[] Block(double bright)
    {
        int n = (int)(0.12 * RATE);
        var y = new double[n];
        var rng = new Rng(17);
        var knock = Biquad.BandPass(2500 * bright, 1.0, RATE);
        double f = 1050 * bright;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)RATE;
            double body = Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t / 0.025) + 0.3 * Math.Sin(2 * Math.PI * 2.6 * f * t) * Math.Exp(-t / 0.01);
            y[i] = (body + 0.7 * knock.Process(rng.NextBipolar()) * Math.Exp(-t / 0.003)) * Math.Min(1, i / 12.0) * Fade(i, n);
        }
        return y;
    }

    static double Square(double cycles) => cycles - Math.Floor(cycles) < 0.5 ? 1 : -1;

    /// <summary>Short cosine fade over the last 10 ms so no click ends in a step.</summary>
    static double Fade(int i, int n)
    {
        int fade = RATE / 100;
        int left = n - 1 - i;
        return left >= fade ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * left / fade);
    }
}
