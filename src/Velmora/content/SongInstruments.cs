namespace Velmora.Content;

/// <summary>The few instruments an imported song's parts are played with, one per General MIDI family group.</summary>
internal enum SongInstrument { Keys, Organ, Guitar, StringsPad, BrassLead, Drums }

/// <summary>
/// Cheap synthesized voices for the backing of a player's MIDI file: each note is made on its own (so
/// notes render on all cores) from table oscillators, a plucked delay line and the drum kit's hits.
/// Every voice starts and ends at zero, so nothing clicks where it is added to the mix.
/// </summary>
internal static class SongInstruments
{
    const int RATE = GeneratedContent.SAMPLE_RATE;
    const int TABLE_BITS = 12;
    const int TABLE = 1 << TABLE_BITS;
    const int MASK = TABLE - 1;

    /// <summary>Notes ring at most this long past their start; the parts that sustain are cut there.</summary>
    public const double MAX_NOTE_SECONDS = 8;

    static readonly float[] Sine = MakeTable(n => n == 1 ? 1 : 0, 1);
    static readonly float[]?[] Saws = new float[128][];
    static readonly float[]?[] Squares = new float[128][];

    /// <summary>The instrument of a General MIDI program (0 to 127) on a channel that is not the drums'.</summary>
    public static SongInstrument ForProgram(int program) => (program / 8) switch
    {
        0 or 1 or 14 or 15 => SongInstrument.Keys,
        2 => SongInstrument.Organ,
        3 or 4 or 13 => SongInstrument.Guitar,
        5 or 6 or 11 or 12 => SongInstrument.StringsPad,
        _ => SongInstrument.BrassLead,
    };

    /// <summary>A single-cycle table of harmonics whose amplitude <paramref name="amplitude"/> gives, up to <paramref name="count"/>.</summary>
    static float[] MakeTable(Func<int, double> amplitude, int count)
    {
        var table = new float[TABLE];
        for (int n = 1; n <= count; n++)
        {
            double a = amplitude(n);
            if (a == 0) continue;
            for (int i = 0; i < TABLE; i++) table[i] += (float)(a * Math.Sin(2 * Math.PI * n * i / TABLE));
        }
        return table;
    }

    /// <summary>A band-limited table for a key: only harmonics below 16 kHz, so high notes do not alias.</summary>
    static float[] BandLimited(float[]?[] cache, int key, bool odd)
    {
        key = Math.Clamp(key, 0, 127);
        float[]? table = Volatile.Read(ref cache[key]);
        if (table is not null) return table;
        double f = NoteNames.Frequency(key);
        int count = Math.Clamp((int)(16000 / f), 1, 40);
        table = MakeTable(n => odd ? (n % 2 == 1 ? 1.0 / n : 0) : 1.0 / n, count);
        Volatile.Write(ref cache[key], table);
        return table;
    }

    /// <summary>Seconds a note of <paramref name="held"/> seconds sounds, its release included.</summary>
    public static double Sounding(SongInstrument instrument, double held) => instrument switch
    {
        SongInstrument.Keys => Math.Min(MAX_NOTE_SECONDS, held + 0.25),
        SongInstrument.Organ => Math.Min(MAX_NOTE_SECONDS, held + 0.06),
        SongInstrument.Guitar => Math.Min(MAX_NOTE_SECONDS, held + 0.08),
        SongInstrument.StringsPad => Math.Min(MAX_NOTE_SECONDS, held + 0.35),
        SongInstrument.BrassLead => Math.Min(MAX_NOTE_SECONDS, held + 0.1),
        _ => 0,
    };

    /// <summary>Writes a note into <paramref name="into"/> (its sounding length long) and returns the frames written.</summary>
    public static int Note(SongInstrument instrument, int key, double held, double velocity, float[] into)
    {
        int frames = Math.Min(into.Length, (int)(Sounding(instrument, Math.Max(0.02, held)) * RATE));
        int off = Math.Min(frames, (int)(Math.Max(0.02, held) * RATE));
        double f = NoteNames.Frequency(Math.Clamp(key, 0, 127));
        switch (instrument)
        {
            case SongInstrument.Keys: Keys(into, frames, off, f, velocity); break;
            case SongInstrument.Organ: Organ(into, frames, off, f); break;
            case SongInstrument.Guitar: Guitar(into, frames, off, f, velocity); break;
            case SongInstrument.StringsPad: Pad(into, frames, off, f, key); break;
            default: Brass(into, frames, off, f, key, velocity); break;
        }
        // The last few milliseconds fade to nothing, whatever the voice did.
        int fade = Math.Min(frames, RATE / 200);
        for (int i = 0; i < fade; i++) into[frames - 1 - i] *= i / (float)fade;
        return frames;
    }

    static float Lookup(float[] table, double phase)
    {
        double p = phase * TABLE;
        int i = (int)p;
        float frac = (float)(p - i);
        float a = table[i & MASK], b = table[(i + 1) & MASK];
        return a + (b - a) * frac;
    }

    /// <summary>Release after the key is let go: a cosine from 1 to 0 over <paramref name="length"/> frames.</summary>
    static float Release(int i, int off, int length) =>
        i < off ? 1f : i >= off + length ? 0f : (float)(0.5 + 0.5 * Math.Cos(Math.PI * (i - off) / length));

    /// <summary>Two-operator FM, as the backing tracks' electric piano, from tables.</summary>
    static void Keys(float[] y, int frames, int off, double f, double velocity)
    {
        double step = f / RATE, phase = 0;
        double decay = 1.6 * Math.Pow(261.6 / f, 0.4);
        int release = (int)(0.2 * RATE);
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)RATE;
            double index = velocity * (1.3 * Math.Exp(-t / 0.3) + 0.2);
            double mod = Lookup(Sine, phase);
            double p = phase + index * mod / (2 * Math.PI);
            float body = Lookup(Sine, p - Math.Floor(p));
            double env = Math.Exp(-t / decay) * Math.Min(1, i / (0.003 * RATE));
            y[i] = (float)(body * env) * Release(i, off, release);
            phase += step;
            if (phase >= 1) phase -= 1;
        }
    }

    /// <summary>Drawbars: the fundamental with its octave, twelfth and higher partials, on while held.</summary>
    static readonly float[] OrganTable = MakeTable(n => n switch { 1 => 1, 2 => 0.7, 3 => 0.5, 4 => 0.35, 6 => 0.2, 8 => 0.15, _ => 0 }, 8);

    static void Organ(float[] y, int frames, int off, double f)
    {
        double step = f / RATE, phase = 0;
        int release = (int)(0.05 * RATE);
        for (int i = 0; i < frames; i++)
        {
            float attack = Math.Min(1f, i / (0.006f * RATE));
            y[i] = 0.45f * Lookup(OrganTable, phase) * attack * Release(i, off, release);
            phase += step;
            if (phase >= 1) phase -= 1;
        }
    }

    /// <summary>A plucked string: a noise burst circulating in a delay line the length of a period, losing its highs.</summary>
    static void Guitar(float[] y, int frames, int off, double f, double velocity)
    {
        int period = Math.Max(2, (int)Math.Round(RATE / f));
        var line = new float[period];
        var rng = new Rng((ulong)(period * 7919 + 13));
        float brightness = (float)(0.35 + 0.3 * velocity);
        float last = 0;
        for (int i = 0; i < period; i++)
        {
            // A softened pluck: noise through a one-pole low-pass.
            last += brightness * ((float)rng.NextBipolar() - last);
            line[i] = last;
        }
        double t60 = 3.0 * Math.Pow(110 / f, 0.5);
        float loss = (float)Math.Pow(0.001, period / (t60 * RATE));
        int release = (int)(0.06 * RATE);
        int pos = 0;
        float prev = line[period - 1];
        for (int i = 0; i < frames; i++)
        {
            float current = line[pos];
            float next = 0.5f * (current + prev) * loss;
            prev = current;
            line[pos] = next;
            pos = pos + 1 == period ? 0 : pos + 1;
            y[i] = 0.9f * current * Math.Min(1f, i / 24f) * Release(i, off, release);
        }
    }

    /// <summary>Three detuned saws, slow to swell and slow to die, through a gentle low-pass.</summary>
    static void Pad(float[] y, int frames, int off, double f, int key)
    {
        float[] saw = BandLimited(Saws, key, odd: false);
        double s1 = f / RATE, s2 = s1 * 1.004, s3 = s1 * 0.996;
        double p1 = 0, p2 = 0.33, p3 = 0.67;
        int release = (int)(0.3 * RATE);
        float lp = 0, a = (float)(1 - Math.Exp(-2 * Math.PI * 2500.0 / RATE));
        for (int i = 0; i < frames; i++)
        {
            float x = (Lookup(saw, p1) + Lookup(saw, p2) + Lookup(saw, p3)) / 3f;
            lp += a * (x - lp);
            float attack = Math.Min(1f, i / (0.08f * RATE));
            y[i] = 0.6f * lp * attack * Release(i, off, release);
            p1 += s1; if (p1 >= 1) p1 -= 1;
            p2 += s2; if (p2 >= 1) p2 -= 1;
            p3 += s3; if (p3 >= 1) p3 -= 1;
        }
    }

    /// <summary>A saw and a square, with a filter that opens on the attack as a horn's lip does.</summary>
    static void Brass(float[] y, int frames, int off, double f, int key, double velocity)
    {
        float[] saw = BandLimited(Saws, key, odd: false);
        float[] square = BandLimited(Squares, key, odd: true);
        double step = f / RATE, phase = 0;
        int release = (int)(0.08 * RATE);
        float lp = 0;
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)RATE;
            double cutoff = 900 + 3500 * velocity * Math.Exp(-t / 0.25) + 600;
            float a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / RATE));
            float x = 0.6f * Lookup(saw, phase) + 0.4f * Lookup(square, phase);
            lp += a * (x - lp);
            float attack = Math.Min(1f, i / (0.02f * RATE));
            y[i] = 0.7f * lp * attack * Release(i, off, release);
            phase += step;
            if (phase >= 1) phase -= 1;
        }
    }

    /// <summary>The drum kit's hits for the General MIDI percussion keys, made once per render.</summary>
    internal sealed class Kit
    {
        readonly float[] kick = ToFloats(Drums.Kick(11));
        readonly float[] snare = ToFloats(Drums.Snare(12));
        readonly float[] closedHat = ToFloats(Drums.HiHat(13, open: false));
        readonly float[] openHat = ToFloats(Drums.HiHat(14, open: true));
        readonly float[] crash = ToFloats(Drums.Crash(15));
        readonly float[] ride = ToFloats(Drums.HiHat(16, open: true, level: 0.6));
        readonly float[] lowTom = Tom(90), midTom = Tom(130), highTom = Tom(180);
        readonly float[] rim = ToFloats(Drums.Snare(17, level: 0.5));

        /// <summary>The hit for a percussion key and its level, or none for a key the kit lacks.</summary>
        public (float[]? Sound, float Level) For(int key) => key switch
        {
            35 or 36 => (kick, 1f),
            37 => (rim, 0.6f),
            38 or 40 => (snare, 0.9f),
            39 => (snare, 0.5f),
            41 or 43 => (lowTom, 0.8f),
            45 or 47 => (midTom, 0.8f),
            48 or 50 => (highTom, 0.8f),
            42 or 44 => (closedHat, 0.55f),
            46 => (openHat, 0.5f),
            49 or 52 or 55 or 57 => (crash, 0.6f),
            51 or 53 or 59 => (ride, 0.45f),
            54 or 56 or 69 or 70 or 82 => (closedHat, 0.35f),
            >= 60 and <= 68 => (highTom, 0.45f),
            _ => (null, 0f),
        };

        static float[] Tom(double hz)
        {
            int n = (int)(0.5 * RATE);
            var y = new double[n];
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                double t = i / (double)RATE;
                phase += 2 * Math.PI * hz * (1 + 0.6 * Math.Exp(-t / 0.04)) / RATE;
                y[i] = 0.8 * Math.Sin(phase) * Math.Exp(-t / 0.18) * Math.Min(1, i / 24.0);
            }
            return ToFloats(Drums.Release(y, 0.05));
        }

        static float[] ToFloats(double[] d)
        {
            var f = new float[d.Length];
            for (int i = 0; i < d.Length; i++) f[i] = (float)d[i];
            return f;
        }
    }
}
