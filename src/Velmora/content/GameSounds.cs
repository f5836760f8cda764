namespace Velmora.Content;

/// <summary>
/// The rhythm game's short sounds: the mistake sounds (a fumbled, buzzing bass note), the crowd cheering
/// a bonus streak, the interface clicks, the count-in tick, the lightning of the power-ups.
/// </summary>
internal static class GameSounds
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    public const int MISTAKE_COUNT = 3;
    public const int CROWD_COUNT = 2;

    /// <summary>Clip names of the folder "Audio/GameFx", in catalogue order.</summary>
    public static readonly string[] Names =
    [
        "Mistake_1", "Mistake_2", "Mistake_3", "Crowd_1", "Crowd_2",
        "BtnClick", "BtnInactiveClick", "CountIn", "Lightning", "PowerUpClearWay", "PowerUpDoubleScore",
    ];

    public static float[] Render(string name) => name switch
    {
        "Mistake_1" => Mistake(1, 55.0, 0.0),
        "Mistake_2" => Mistake(2, 49.0, 0.4),
        "Mistake_3" => Mistake(3, 61.7, 0.8),
        "Crowd_1" => Crowd(1, 2.2),
        "Crowd_2" => Crowd(2, 2.6),
        "BtnClick" => Click(1320.0, 0.045, 0.7),
        "BtnInactiveClick" => Click(420.0, 0.06, 0.45),
        "CountIn" => Click(990.0, 0.08, 0.8),
        "Lightning" => Lightning(),
        "PowerUpClearWay" => Sweep(220.0, 1760.0, 0.55),
        "PowerUpDoubleScore" => Arpeggio(),
        _ => throw new ArgumentException("No game sound " + name),
    };

    static float[] Normalise(double[] y, double peakDb)
    {
        // No offset is left to thump when a sound starts or stops.
        var dc = new OnePoleHighPass(20, RATE);
        for (int i = 0; i < y.Length; i++) y[i] = dc.Process(y[i]);
        double mean = 0;
        foreach (double v in y) mean += v;
        mean /= Math.Max(1, y.Length);
        for (int i = 0; i < y.Length; i++) y[i] -= mean;
        double peak = 1e-9;
        foreach (double v in y) peak = Math.Max(peak, Math.Abs(v));
        double gain = Math.Pow(10, peakDb / 20) / peak;
        var result = new float[y.Length];
        for (int i = 0; i < y.Length; i++) result[i] = (float)(y[i] * gain);
        // A short fade at both ends so nothing clicks.
        int fade = Math.Min(y.Length / 4, RATE / 500);
        for (int i = 0; i < fade; i++)
        {
            float k = (float)i / fade;
            result[i] *= k;
            result[^(i + 1)] *= k;
        }
        // What offset is left is taken out under a window, so the ends stay at zero.
        double left = 0, weights = 0;
        for (int i = 0; i < result.Length; i++) left += result[i];
        var window = new double[result.Length];
        for (int i = 0; i < result.Length; i++)
        {
            double w = Math.Sin(Math.PI * (i + 0.5) / result.Length);
            window[i] = w * w;
            weights += window[i];
        }
        for (int i = 0; i < result.Length; i++) result[i] -= (float)(left * window[i] / weights);
        return result;
    }

    /// <summary>A fretting hand slipping: a choked low note bending flat, string buzz against the frets, a thud.</summary>
    static float[] Mistake(int seed, double freq, double detune)
    {
        int n = (int)(0.42 * RATE);
        var y = new double[n];
        var rng = new Rng(0xBAD5EEDUL + (ulong)seed);
        var buzz = Biquad.BandPass(1800 + 300 * detune, 1.2, RATE);
        var body = Biquad.LowPass(900, 0.7, RATE);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / RATE;
            double f = freq * (1.0 - 0.06 * Math.Min(1.0, t / 0.25)) * (1 + 0.01 * detune);
            phase += f / RATE;
            double saw = 2.0 * (phase - Math.Floor(phase + 0.5));
            double env = Math.Exp(-t * 9.0) * Math.Min(1.0, t * 400);
            double tone = body.Process(saw + 0.5 * Math.Sin(2 * Math.PI * phase * 2.01)) * env;
            double rattle = buzz.Process(rng.NextBipolar()) * Math.Exp(-t * 14.0) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * f * t));
            double thud = Math.Sin(2 * Math.PI * 70 * t) * Math.Exp(-t * 40.0);
            y[i] = tone * 0.8 + rattle * 0.9 + thud * 0.6;
        }
        return Normalise(y, -4);
    }

    /// <summary>A hall cheering: many voices (band-passed noise with vowel-like peaks) swelling and ebbing, with claps.</summary>
    static float[] Crowd(int seed, double seconds)
    {
        int n = (int)(seconds * RATE);
        var left = new double[n];
        var right = new double[n];
        var rng = new Rng(0xC40D0UL + (ulong)seed * 7919);
        const int VOICES = 24;
        for (int v = 0; v < VOICES; v++)
        {
            double start = rng.NextDouble() * 0.35;
            double len = seconds * (0.55 + 0.4 * rng.NextDouble());
            double formant = 500 + 1500 * rng.NextDouble();
            double pan = rng.NextDouble() * 2 - 1;
            var f1 = Biquad.BandPass(formant, 4, RATE);
            var f2 = Biquad.BandPass(formant * 2.3, 5, RATE);
            int s0 = (int)(start * RATE), s1 = Math.Min(n, s0 + (int)(len * RATE));
            double vib = 4 + 3 * rng.NextDouble();
            for (int i = s0; i < s1; i++)
            {
                double t = (double)(i - s0) / (s1 - s0);
                double env = Math.Sin(Math.PI * Math.Min(1.0, t * 1.2)) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * vib * i / RATE));
                double x = rng.NextBipolar();
                double voice = (f1.Process(x) + 0.5 * f2.Process(x)) * env;
                left[i] += voice * (1 - pan) * 0.5;
                right[i] += voice * (1 + pan) * 0.5;
            }
        }
        // Claps scattered through the swell.
        var clap = Biquad.BandPass(1200, 1.5, RATE);
        for (int c = 0; c < 40; c++)
        {
            // The first claps come at once, so the cheer answers the streak without delay.
            int at = c < 3 ? (int)(c * 0.012 * RATE) : (int)((0.1 + rng.NextDouble() * (seconds * 0.8)) * RATE);
            double pan = rng.NextDouble() * 2 - 1;
            for (int i = 0; i < (int)(0.03 * RATE) && at + i < n; i++)
            {
                double v = clap.Process(rng.NextBipolar()) * Math.Exp(-i / (0.006 * RATE)) * 0.7;
                left[at + i] += v * (1 - pan) * 0.5;
                right[at + i] += v * (1 + pan) * 0.5;
            }
        }
        // Mono clip: the two sides summed keep the width of the voices as a fuller sound.
        var y = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            y[i] = (left[i] + right[i]) * Math.Min(1.0, (1 - t) * 4);
        }
        return Normalise(y, -6);
    }

    /// <summary>A short pitched click: a sine blip with a bright transient.</summary>
    static float[] Click(double freq, double seconds, double level)
    {
        int n = (int)(seconds * RATE);
        var y = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / RATE;
            double env = Math.Exp(-t / (seconds * 0.25));
            y[i] = (Math.Sin(2 * Math.PI * freq * t) + 0.3 * Math.Sin(2 * Math.PI * freq * 2.7 * t) * Math.Exp(-t * 300)) * env;
        }
        return Normalise(y, 20 * Math.Log10(level) - 3);
    }

    /// <summary>An electric crackle: noise bursts through a falling band-pass, over a low hum.</summary>
    static float[] Lightning()
    {
        int n = (int)(0.7 * RATE);
        var y = new double[n];
        var rng = new Rng(0x11647UL);
        var band = Biquad.BandPass(3000, 2, RATE);
        double gate = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / RATE;
            if (i % 240 == 0) gate = rng.NextDouble() < 0.55 ? 1 : 0.15;
            if (i % 480 == 0) band = band.WithCoefficientsOf(Biquad.BandPass(3000 * Math.Exp(-t * 2.0) + 400, 2, RATE));
            double crackle = band.Process(rng.NextBipolar()) * gate;
            double hum = Math.Sin(2 * Math.PI * 100 * t) * 0.3 + Math.Sin(2 * Math.PI * 150 * t) * 0.15;
            y[i] = (crackle * 1.2 + hum) * Math.Exp(-t * 4.0) * Math.Min(1.0, t * 200);
        }
        return Normalise(y, -4);
    }

    /// <summary>A rising whoosh with a tone gliding from one pitch to another.</summary>
    static float[] Sweep(double from, double to, double seconds)
    {
        int n = (int)(seconds * RATE);
        var y = new double[n];
        var rng = new Rng(0x5EEDUL);
        var band = Biquad.BandPass(from, 3, RATE);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            double f = from * Math.Pow(to / from, t);
            phase += f / RATE;
            if (i % 256 == 0) band = band.WithCoefficientsOf(Biquad.BandPass(f * 2, 3, RATE));
            double env = Math.Min(1.0, t * 30) * Math.Pow(1 - t, 0.8);
            y[i] = (Math.Sin(2 * Math.PI * phase) * 0.6 + band.Process(rng.NextBipolar()) * 0.8) * env;
        }
        return Normalise(y, -5);
    }

    /// <summary>A bright major arpeggio going up an octave.</summary>
    static float[] Arpeggio()
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        const double STEP = 0.08;
        int n = (int)((STEP * notes.Length + 0.3) * RATE);
        var y = new double[n];
        for (int k = 0; k < notes.Length; k++)
        {
            int s0 = (int)(k * STEP * RATE);
            for (int i = s0; i < n; i++)
            {
                double t = (double)(i - s0) / RATE;
                double env = Math.Exp(-t * 7) * Math.Min(1.0, t * 500);
                y[i] += (Math.Sin(2 * Math.PI * notes[k] * t) + 0.25 * Math.Sin(4 * Math.PI * notes[k] * t)) * env;
            }
        }
        return Normalise(y, -4);
    }
}
