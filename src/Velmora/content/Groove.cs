namespace Velmora.Content;

/// <summary>A chord of the backing: its bass root (low register), quality and the keys' voicing.</summary>
internal readonly record struct GrooveChord(string Name, int Root, int Third, int Seventh, int[] Voicing)
{
    public static readonly GrooveChord Em7 = new("Em7", 28, 3, 10, new[] { 52, 55, 59, 62 });
    public static readonly GrooveChord Cmaj7 = new("Cmaj7", 36, 4, 11, new[] { 52, 55, 59, 60 });
    public static readonly GrooveChord D = new("D", 38, 4, 10, new[] { 50, 54, 57, 62 });
    public static readonly GrooveChord Am7 = new("Am7", 33, 3, 10, new[] { 55, 57, 60, 64 });
    public static readonly GrooveChord B7 = new("B7", 35, 4, 10, new[] { 51, 54, 57, 59 });
    public static readonly GrooveChord Bm7 = new("Bm7", 35, 3, 10, new[] { 50, 54, 57, 59 });
    public static readonly GrooveChord G = new("G", 31, 4, 11, new[] { 50, 55, 59, 62 });

    /// <summary>
    /// The chord <paramref name="halfTones"/> higher: the root in the bass's lowest octave, the keys' voicing
    /// moved as a whole, into the octave nearer the keys' middle register.
    /// </summary>
    public GrooveChord Transposed(int halfTones)
    {
        if (halfTones == 0) return this;
        int root = Root + halfTones;
        while (root >= 40) root -= 12;
        int[] voicing = new int[Voicing.Length];
        // Of the two octaves, the one whose middle lies nearer the untransposed chords' (around A3).
        double middle = Voicing.Average();
        int shift = Math.Abs(middle + halfTones - 57) <= Math.Abs(middle + halfTones - 12 - 57) ? halfTones : halfTones - 12;
        for (int i = 0; i < voicing.Length; i++) voicing[i] = Voicing[i] + shift;
        return this with { Name = Name + "+" + halfTones, Root = root, Voicing = voicing };
    }
}

/// <summary>Drum and keys parts laid on a sixteenth grid; shared by the looping backing track and the demo song.</summary>
internal sealed class Groove
{
    readonly MixBuffer bus;
    readonly double step;
    readonly Dictionary<(int, int, int), double[]> keysCache = new();
    readonly double[] kick = Drums.Kick(1);
    readonly double[][] snares = { Drums.Snare(2), Drums.Snare(3), Drums.Snare(4) };
    readonly double[][] hats = { Drums.HiHat(5, false), Drums.HiHat(6, false), Drums.HiHat(7, false) };
    readonly double[] openHat = Drums.HiHat(8, true);
    readonly double[] crash = Drums.Crash(9);

    /// <param name="framesPerStep">frames per sixteenth; fractional so a loop can hold a whole number of bars exactly</param>
    public Groove(MixBuffer bus, double framesPerStep)
    {
        this.bus = bus;
        step = framesPerStep;
    }

    int At(double steps) => (int)Math.Round(steps * step);

    /// <summary>Kick, snare on two and four, eighth hats with lifted off-beats; busier when <paramref name="drive"/>.</summary>
    public void DrumBar(int bar, bool drive, bool fill, bool crashOnOne)
    {
        int s0 = bar * 16;
        int[] kicks = drive ? new[] { 0, 7, 8, 10 } : new[] { 0, 8, 10 };
        foreach (int k in kicks)
            bus.Add(kick, At(s0 + k), k == 0 ? 0.95 : 0.8);
        bus.Add(snares[bar % 3], At(s0 + 4), 0.7, 0.1);
        bus.Add(snares[(bar + 1) % 3], At(s0 + 12), 0.7, 0.1);
        if (drive)
            bus.Add(snares[(bar + 2) % 3], At(s0 + 15), 0.18, 0.1);
        int hatEnd = fill ? 12 : 16;
        for (int h = 0; h < hatEnd; h += drive ? 1 : 2)
        {
            bool open = !fill && h == 14 && bar % 2 == 1;
            double level = h % 4 == 0 ? 0.32 : h % 2 == 0 ? 0.24 : 0.14;
            bus.Add(open ? openHat : hats[(h + bar) % 3], At(s0 + h), open ? 0.22 : level, 0.35);
        }
        if (fill)
        {
            for (int r = 12; r < 16; r++)
                bus.Add(snares[r % 3], At(s0 + r), 0.35 + 0.1 * (r - 12), -0.1 + 0.07 * (r - 12));
        }
        if (crashOnOne)
            bus.Add(crash, At(s0), 0.35, -0.3);
    }

    /// <summary>The keys' comping: syncopated stabs, or one held chord for a calmer bar.</summary>
    public void KeysBar(int bar, GrooveChord chord, bool held)
    {
        int s0 = bar * 16;
        if (held)
        {
            Keys(chord, s0, 15, 0.6);
            return;
        }
        Keys(chord, s0, 5, 0.75);
        Keys(chord, s0 + 6, 2, 0.55);
        Keys(chord, s0 + 10, 5, 0.65);
    }

    public void Keys(GrooveChord chord, int atStep, int lengthSteps, double velocity)
    {
        for (int k = 0; k < chord.Voicing.Length; k++)
        {
            int note = chord.Voicing[k];
            var key = (note, lengthSteps, (int)(velocity * 100));
            if (!keysCache.TryGetValue(key, out double[]? voice))
                keysCache[key] = voice = ElectricPiano.Note(note, lengthSteps * step / GeneratedContent.SAMPLE_RATE, velocity);
            double pan = -0.35 + 0.7 * k / (chord.Voicing.Length - 1);
            bus.Add(voice, At(atStep) + 40 * k, 0.28, pan);
        }
    }

    public void Crash(int atStep, double gain) => bus.Add(crash, At(atStep), gain, -0.3);

    public void Kick(int atStep, double gain) => bus.Add(kick, At(atStep), gain);
}
