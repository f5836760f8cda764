namespace Velmora.Content;

/// <summary>The sound packages of the bass: fingered, picked, and picked into a fuzz pedal.</summary>
internal enum BassTone { Light, Fuzz, Pick }

/// <summary>
/// One electric-bass note: the plucked string, then a clean pickup-and-amp tone (Light fingered, Pick
/// picked) or a fuzz pedal (Fuzz, picked), each normalised to the same loudness.
/// </summary>
internal static class BassModel
{
    /// <summary>RMS of the first second of every note, before the peak guard.</summary>
    public const double TARGET_RMS = 0.10;

    /// <summary>−1.2 dBFS, just under the −1 dBFS ceiling.</summary>
    public const double PEAK_LIMIT = 0.871;

    const int RATE = GeneratedContent.SAMPLE_RATE;

    public static double ClipSeconds(int midi) => Lerp(6.0, 3.5, Position(midi));

    /// <summary>Inharmonicity of each open string from the top (G, D, A, E): thinner cores are less stiff.</summary>
    static readonly double[] OpenStringInharmonicity = { 0.45e-4, 0.6e-4, 0.8e-4, 1.0e-4 };

    /// <summary>
    /// Where the clip of a note is modelled: in first position, on the highest string that reaches it
    /// within four frets (E1–G#1 on E, A1–C#2 on A, D2–F#2 on D), and everything from G2 up on the G
    /// string, as the simulator's note tables reuse one clip wherever the note is played.
    /// </summary>
    internal static (int String, int Fret) ModelledPosition(int midi)
    {
        for (int s = 3; s > 0; s--)
        {
            int fret = midi - BassNote.OpenStrings[s];
            if (fret <= 4) return (s, Math.Max(0, fret));
        }
        return (0, Math.Max(0, midi - BassNote.OpenStrings[0]));
    }

    /// <summary>B grows with the square of the shortening: a fret's vibrating length is 2^(−fret/12) of the open string's.</summary>
    internal static double Inharmonicity(int midi)
    {
        (int s, int fret) = ModelledPosition(midi);
        return OpenStringInharmonicity[s] * Math.Pow(4, fret / 12.0);
    }

    public static StringSettings Settings(int midi, BassTone tone)
    {
        double p = Position(midi);
        bool finger = tone == BassTone.Light;
        double decay = Math.Exp(Lerp(Math.Log(8.0), Math.Log(3.5), p));
        if (tone == BassTone.Fuzz)
            decay *= 1.3;
        return new StringSettings(
            Frequency: NoteNames.Frequency(midi),
            DecaySeconds: decay,
            DampingPole: DampingFor(NoteNames.Frequency(midi), Lerp(22, 10, p)),
            Inharmonicity: Inharmonicity(midi),
            PluckPosition: finger ? 0.25 : 0.17,
            FingerWidth: finger ? Lerp(0.24, 0.44, p) : 0.09,
            PickupPosition: finger ? 0.2 : 0.12,
            PickupDepth: finger ? 0.97 : 0.55,
            NoiseAmount: 0.02,
            Seed: (ulong)(midi * 7919 + (int)tone),
            TensionGlideCents: Lerp(3.6, 6.5, p),
            VerticalDecaySeconds: 0.5 * decay,
            VerticalShare: 0.4,
            VerticalDetuneCents: -2.0,
            VerticalStiffness: 0.92);
    }

    /// <summary>
    /// The note's clip. For measurements: without <paramref name="fingerKnock"/> the string alone, and
    /// without <paramref name="stiff"/> a string whose partials are exact harmonics.
    /// </summary>
    public static float[] RenderNote(int midi, BassTone tone, bool fingerKnock = true, bool stiff = true)
    {
        int frames = (int)Math.Round(ClipSeconds(midi) * RATE);
        StringSettings s = Settings(midi, tone);
        if (!stiff) s = s with { Inharmonicity = 0 };
        if (tone == BassTone.Light)
        {
            double[] clean = CleanTone(Voice(s, midi, frames, fingerKnock));
            if (fingerKnock) AddSnap(clean, midi);
            return Finish(clean);
        }
        if (tone == BassTone.Pick)
            return Finish(PickedTone(Voice(s, midi, frames, fingerKnock)));

        // Clipping a decaying, stiff string drags its pitch a little: measure and retune. The drag is the
        // clipping's, not its aliases', so the pedal at the plain rate measures it at a quarter of the cost.
        double[] voice = Voice(s, midi, frames, fingerKnock);
        double measured = PitchMeter.Measure(FuzzPedal.Process(voice, oversampling: 1), s.Frequency, RATE, 0.2);
        if (measured > 0 && Math.Abs(1200 * Math.Log2(measured / s.Frequency)) > 0.1)
        {
            s = s with { Frequency = s.Frequency * s.Frequency / measured };
            voice = Voice(s, midi, frames, fingerKnock);
        }
        double[] fuzz = FuzzPedal.Process(voice);
        return Finish(TailOff(fuzz));
    }

    /// <summary>
    /// The pedal holds the level up while the string dies, so a fuzz note would still be loud when its
    /// clip ends. Past the first second it is let down exponentially, as a pedal whose gate closes, so the
    /// end of the clip is at least <see cref="TAIL_DROP_DB"/> below the start.
    /// </summary>
    internal static double[] TailOff(double[] y)
    {
        int window = RATE / 2;
        int n = y.Length;
        int hold = RATE;
        // The level that counts is the one just before the closing fade of Finish.
        int last = n - RATE / 4 - window;
        if (last < hold + window) return y;
        double start = Rms(y, 0, window), end = Rms(y, last, window);
        if (start <= 0 || end <= 0) return y;
        double dropDb = 20 * Math.Log10(end / start);
        if (dropDb <= -TAIL_DROP_DB) return y;
        // Reach the missing dB at the middle of that window.
        double perSample = (-TAIL_DROP_DB - dropDb) / 20 * Math.Log(10) / (last + window / 2 - hold);
        for (int i = hold; i < n; i++) y[i] *= Math.Exp(perSample * (i - hold));
        return y;
    }

    const double TAIL_DROP_DB = 45;

    static double Rms(double[] y, int from, int count)
    {
        double e = 0;
        for (int i = from; i < from + count; i++) e += y[i] * y[i];
        return Math.Sqrt(e / count);
    }

    /// <summary>
    /// The string slipping off the fingertip: a faint millisecond and a half of hiss far above the note, after the
    /// tone's filters, so the start of even a soft note is marked where a listener hears it begin.
    /// </summary>
    static void AddSnap(double[] x, int midi)
    {
        int period = (int)(RATE / NoteNames.Frequency(midi));
        double energy = 0;
        for (int i = 0; i < period && i < x.Length; i++) energy += x[i] * x[i];
        double level = Math.Sqrt(energy / period);
        var rng = new Rng((ulong)(midi * 7331 + 5));
        var air = new OnePoleHighPass(5000, RATE);
        var airer = new OnePoleHighPass(5000, RATE);
        int n = Math.Min(x.Length, (int)(RATE * 0.0015));
        for (int i = 0; i < n; i++)
        {
            double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
            x[i] += SNAP * level * window * airer.Process(air.Process(rng.NextBipolar()));
        }
    }

    const double SNAP = 0.08;

    static double[] Voice(in StringSettings s, int midi, int frames, bool fingerKnock = true)
    {
        // A finger leaves a rounder string than a pick: its pickup is heard more by the string's place than its speed.
        double[] raw = Pickup(PluckedString.Render(s, frames, RATE), s.Frequency, s.FingerWidth > 0.15 ? 0.25 : 0.5);
        if (fingerKnock) AddThump(raw, midi, s.FingerWidth > 0.15 ? 0.6 : 2.5);
        return raw;
    }

    /// <summary>A magnetic pickup senses mostly the string's velocity, which lifts the upper partials.</summary>
    static double[] Pickup(double[] displacement, double frequency, double velocityShare)
    {
        double scale = RATE / (2 * Math.PI * frequency);
        double[] y = new double[displacement.Length];
        // The string leaves the finger at rest: no velocity step at the release.
        double previous = displacement.Length > 0 ? displacement[0] : 0;
        for (int i = 0; i < y.Length; i++)
        {
            y[i] = (1 - velocityShare) * displacement[i] + velocityShare * scale * (displacement[i] - previous);
            previous = displacement[i];
        }
        return y;
    }

    /// <summary>
    /// The soft knock of the fingertip meeting the string: a few milliseconds of dull noise, over before
    /// the first period of even the highest note, so it has no pitch to beat with the note's.
    /// </summary>
    static void AddThump(double[] x, int midi, double knock)
    {
        int period = (int)(RATE / NoteNames.Frequency(midi));
        double energy = 0;
        for (int i = 0; i < period && i < x.Length; i++)
            energy += x[i] * x[i];
        double level = Math.Sqrt(energy / period);
        var rng = new Rng((ulong)(midi * 104729 + 17));
        var dull = new OnePoleLowPass(900, RATE);
        var duller = new OnePoleLowPass(900, RATE);
        int n = Math.Min(x.Length, (int)(RATE * 0.004));
        for (int i = 0; i < n; i++)
        {
            double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
            x[i] += knock * level * window * duller.Process(dull.Process(rng.NextBipolar()));
        }

    }

    static double[] CleanTone(double[] x)
    {
        var rumble = new OnePoleHighPass(22, RATE);
        var growl = Biquad.Peak(850, 1.0, 2.5, RATE);
        var pickup = Biquad.LowPass(1300, 0.8, RATE);
        var air = Biquad.LowPass(2000, 0.7, RATE);
        double[] y = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
            y[i] = air.Process(pickup.Process(growl.Process(rumble.Process(x[i]))));
        return y;
    }

    /// <summary>The clean amp left open above the pickup's resonance, so the pick's click comes through.</summary>
    static double[] PickedTone(double[] x)
    {
        var rumble = new OnePoleHighPass(22, RATE);
        var growl = Biquad.Peak(850, 1.0, 2.5, RATE);
        var pickup = Biquad.LowPass(3500, 0.9, RATE);
        double[] y = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
            y[i] = pickup.Process(growl.Process(rumble.Process(x[i])));
        return y;
    }

    /// <summary>Fades, DC removal, loudness and peak normalisation.</summary>
    internal static float[] Finish(double[] y)
    {
        int n = y.Length;
        int fadeIn = (int)(0.002 * RATE);
        for (int i = 0; i < fadeIn && i < n; i++)
            y[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn);
        int fadeOut = Math.Min(n, (int)(0.25 * RATE));
        for (int i = 0; i < fadeOut; i++)
            y[n - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut);

        double mean = 0;
        for (int i = 0; i < n; i++)
            mean += y[i];
        mean /= n;

        int window = Math.Min(n, RATE);
        double energy = 0;
        for (int i = 0; i < window; i++)
            energy += (y[i] - mean) * (y[i] - mean);
        double rms = Math.Sqrt(energy / window);
        double gain = rms > 0 ? TARGET_RMS / rms : 1;
        double peak = 0;
        for (int i = 0; i < n; i++)
            peak = Math.Max(peak, Math.Abs((y[i] - mean) * gain));
        if (peak > PEAK_LIMIT)
            gain *= PEAK_LIMIT / peak;

        float[] result = new float[n];
        for (int i = 0; i < n; i++)
            result[i] = (float)((y[i] - mean) * gain);
        return result;
    }

    /// <summary>
    /// The loss-filter pole that makes 1 kHz die <paramref name="extraDbPerSecond"/> faster than the
    /// fundamental: low strings lose their brightness quickly and keep their body.
    /// </summary>
    internal static double DampingFor(double frequency, double extraDbPerSecond)
    {
        double w0 = 2 * Math.PI * frequency / RATE, w1 = 2 * Math.PI * 1000.0 / RATE;
        double lo = 0, hi = 0.98;
        for (int i = 0; i < 50; i++)
        {
            double a = 0.5 * (lo + hi);
            double extra = 20 * Math.Log10(OnePoleMagnitude(a, w0) / OnePoleMagnitude(a, w1)) * frequency;
            if (extra < extraDbPerSecond)
                lo = a;
            else
                hi = a;
        }
        return 0.5 * (lo + hi);
    }

    static double OnePoleMagnitude(double a, double w) =>
        (1 - a) / Math.Sqrt(1 - 2 * a * Math.Cos(w) + a * a);

    static double Position(int midi) => Math.Clamp((midi - NoteNames.LOWEST_NOTE) / (double)(NoteNames.HIGHEST_NOTE - NoteNames.LOWEST_NOTE), 0, 1);

    static double Lerp(double a, double b, double t) => a + (b - a) * t;
}
