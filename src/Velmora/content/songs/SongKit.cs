namespace Velmora.Content.Songs;

/// <summary>
/// The band of the shipped songs: the demo's drums with a ride, a tom and a side stick added, the electric
/// piano and a drawbar organ. Each sound is made once per render and reused for every hit.
/// </summary>
internal sealed class SongKit
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    readonly double[] kick = Content.Drums.Kick(11);
    readonly double[][] snares = [Content.Drums.Snare(12), Content.Drums.Snare(13), Content.Drums.Snare(14)];
    readonly double[][] hats = [Content.Drums.HiHat(15, false), Content.Drums.HiHat(16, false), Content.Drums.HiHat(17, false)];
    readonly double[] openHat = Content.Drums.HiHat(18, true);
    readonly double[] crash = Content.Drums.Crash(19);
    readonly double[] ride = Ride(20);
    readonly double[] tom = Tom(21);
    readonly double[] sideStick = SideStick(22);
    readonly Dictionary<(int, int, int, KeysSound), double[]> keys = new();
    int round;

    /// <summary>A hit: which sample, how loud, where in the stereo picture.</summary>
    public (double[] Sound, double Gain, double Pan) Drum(Drum drum, double velocity)
    {
        round++;
        return drum switch
        {
            Songs.Drum.Kick => (kick, 0.95 * velocity, 0),
            Songs.Drum.Snare => (snares[round % 3], 0.72 * velocity, 0.1),
            Songs.Drum.SideStick => (sideStick, 0.5 * velocity, 0.12),
            Songs.Drum.Hat => (hats[round % 3], 0.3 * velocity, 0.35),
            Songs.Drum.OpenHat => (openHat, 0.24 * velocity, 0.35),
            Songs.Drum.Crash => (crash, 0.4 * velocity, -0.3),
            Songs.Drum.Ride => (ride, 0.26 * velocity, -0.35),
            _ => (tom, 0.6 * velocity, -0.15),
        };
    }

    public double[] Key(int midi, double seconds, double velocity, KeysSound sound)
    {
        // Lengths to the millisecond and velocities to the percent: a song's chords share their notes.
        var id = (midi, (int)Math.Round(seconds * 1000), (int)Math.Round(velocity * 100), sound);
        if (!keys.TryGetValue(id, out double[]? voice))
            keys[id] = voice = sound == KeysSound.Organ ? Organ(midi, id.Item2 / 1000.0, id.Item3 / 100.0) : ElectricPiano.Note(midi, id.Item2 / 1000.0, id.Item3 / 100.0);
        return voice;
    }

    /// <summary>A bright bell over a wash of noise, ringing for a second and a half.</summary>
    static double[] Ride(ulong seed)
    {
        int n = (int)(1.6 * RATE);
        var y = new double[n];
        var rng = new Rng(seed);
        var high = Biquad.HighPass(4000, 0.7, RATE);
        double[] bell = [512.3, 778.1, 1043.7, 1519.2];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)RATE;
            double ping = 0;
            foreach (double f in bell) ping += Math.Sin(2 * Math.PI * f * t);
            double wash = high.Process(rng.NextBipolar());
            y[i] = (0.12 * ping * Math.Exp(-t / 0.35) + 0.6 * wash * Math.Exp(-t / 0.5)) * Math.Min(1, i / 20.0) * Math.Exp(-t / 0.9);
        }
        return Content.Drums.Release(y, 0.2);
    }

    /// <summary>A floor tom: a falling sine with a little skin noise.</summary>
    static double[] Tom(ulong seed)
    {
        int n = (int)(0.5 * RATE);
        var y = new double[n];
        var rng = new Rng(seed);
        var skin = Biquad.BandPass(900, 0.8, RATE);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)RATE;
            phase += 2 * Math.PI * (95 + 60 * Math.Exp(-t / 0.05)) / RATE;
            y[i] = (0.8 * Math.Sin(phase) * Math.Exp(-t / 0.22) + 0.2 * skin.Process(rng.NextBipolar()) * Math.Exp(-t / 0.03)) * Math.Min(1, i / 20.0);
        }
        return Content.Drums.Release(y, 0.05);
    }

    /// <summary>The stick laid across the rim: a short woody click.</summary>
    static double[] SideStick(ulong seed)
    {
        int n = (int)(0.12 * RATE);
        var y = new double[n];
        var rng = new Rng(seed);
        var wood = Biquad.BandPass(1800, 2.5, RATE);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)RATE;
            y[i] = (1.6 * wood.Process(rng.NextBipolar()) + 0.5 * Math.Sin(2 * Math.PI * 520 * t)) * Math.Exp(-t / 0.018) * Math.Min(1, i / 6.0);
        }
        return Content.Drums.Release(y, 0.02);
    }

    /// <summary>Three drawbars (the fundamental, its octave and the twelfth) with a slow swirl, a soft attack and release.</summary>
    static double[] Organ(int midi, double seconds, double velocity)
    {
        double f = NoteNames.Frequency(midi);
        double release = 0.08;
        int n = (int)((seconds + release) * RATE);
        int off = (int)(seconds * RATE);
        var y = new double[n];
        var warm = Biquad.LowPass(4200, 0.7, RATE);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)RATE;
            double swirl = 1 + 0.0025 * Math.Sin(2 * Math.PI * 5.7 * t);
            double p = 2 * Math.PI * f * t * swirl;
            double tone = Math.Sin(p) + 0.55 * Math.Sin(2 * p) + 0.35 * Math.Sin(3 * p) + 0.12 * Math.Sin(4 * p);
            double env = Math.Min(1, i / (0.012 * RATE));
            if (i > off) env *= 0.5 + 0.5 * Math.Cos(Math.PI * Math.Min(1, (i - off) / (release * RATE)));
            y[i] = warm.Process(tone * env) * velocity * 0.45;
        }
        return y;
    }
}
