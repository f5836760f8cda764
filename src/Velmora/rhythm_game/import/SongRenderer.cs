using Velmora.Content;
using Velmora.Guitar;

namespace Velmora.GuitarGame.Import;

/// <summary>The two tracks of an imported song: the band (stereo) and the bass (mono), at the same rate and length.</summary>
public sealed record SongAudio(float[] Backing, float[] Bass, int Rate)
{
    public int Frames => Bass.Length;
}

/// <summary>
/// Renders an imported song's sound: the bass part on the program's own bass at the pitches it is charted
/// at, the other parts by the program's instruments per General MIDI family (the drums on channel 10 by
/// its drum kit), with each note's velocity, channel volume and pan. Notes are made on all cores; the
/// progress (0 to 1) can be read from any thread meanwhile.
/// </summary>
public sealed class SongRenderer
{
    public const int RATE = GeneratedContent.SAMPLE_RATE;
    const int STRIPE_FRAMES = RATE / 2;

    /// <summary>A render made elsewhere (a SoundFont synthesizer) for the band's parts; none for the program's own.</summary>
    public Func<IReadOnlyList<SongPart>, int, Action<double>, float[]?>? BackingOverride { get; init; }

    int done, total;

    /// <summary>Every core but one: the sound card's thread and the frame keep a core of their own while a song renders.</summary>
    public static int Workers => Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>How far the render is, 0 to 1.</summary>
    public float Progress => total == 0 ? 0f : Math.Min(1f, Volatile.Read(ref done) / (float)total);

    /// <summary>
    /// The song's sound at <paramref name="speed"/> of its tempo (1 as written): every event later and each note
    /// longer by 1 / speed, so each sound is as it was and nothing is stretched.
    /// </summary>
    public SongAudio Render(SongImport song, double speed = 1.0, CancellationToken cancel = default)
    {
        double stretch = 1.0 / speed;
        int frames = FramesAt(song, speed);
        List<SongPart> band = song.BackingParts();
        if (stretch != 1.0) band = band.ConvertAll(p => Later(p, stretch));
        int bandNotes = 0;
        foreach (SongPart p in band) bandNotes += p.Notes.Count;
        // The bass counts as much as a tenth of the work: its notes are few but each is a plucked string.
        total = bandNotes + Math.Max(1, bandNotes / 10);
        done = 0;

        var bassTask = Task.Run(() => RenderBass(song, frames, stretch), cancel);
        float[]? backing = null;
        if (BackingOverride is not null)
            backing = BackingOverride(band, frames, f => Volatile.Write(ref done, (int)(f * bandNotes)));
        backing ??= RenderBand(band, frames, cancel);
        double[] bass = bassTask.GetAwaiter().GetResult();
        Volatile.Write(ref done, total);
        return Balance(backing, bass);
    }

    /// <summary>The length of the song's sound at a speed, in frames.</summary>
    public static int FramesAt(SongImport song, double speed) => (int)Math.Ceiling(song.LengthSeconds / speed * RATE);

    static SongPart Later(SongPart p, double stretch) => new(p.Track, p.Channel, p.Program, p.TrackName,
        p.Notes.ConvertAll(n => n with { Start = n.Start * stretch, End = n.End * stretch }));

    double[] RenderBass(SongImport song, int frames, double stretch)
    {
        var line = new List<BassNote>();
        if (song.Fingering is not null)
            foreach (FingeredNote n in song.Fingering.Notes)
                line.Add(new BassNote(n.Time * stretch, n.String, n.Fret, n.Duration * stretch, 0.55 + 0.45 * n.Velocity, 0));
        var bus = new MixBuffer(frames, 1, circular: false);
        BassLine.Render(bus, line, 1.0);
        return bus.Data;
    }

    float[] RenderBand(List<SongPart> band, int frames, CancellationToken cancel)
    {
        var output = new float[frames * 2];
        var stripes = new object[frames / STRIPE_FRAMES + 1];
        for (int i = 0; i < stripes.Length; i++) stripes[i] = new object();
        var kit = new SongInstruments.Kit();

        var jobs = new List<(SongPart Part, SongInstrument Instrument, SongNote Note)>();
        foreach (SongPart p in band)
        {
            SongInstrument instrument = p.IsDrums ? SongInstrument.Drums : SongInstruments.ForProgram(p.Program);
            foreach (SongNote n in p.Notes) jobs.Add((p, instrument, n));
        }

        var options = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Workers };
        Parallel.For(0, jobs.Count, options, () => new float[(int)(SongInstruments.MAX_NOTE_SECONDS * RATE) + 1], (j, _, scratch) =>
        {
            var (_, instrument, note) = jobs[j];
            float velocity = note.Velocity / 127f;
            float gain = velocity * velocity * note.Volume * note.Volume * PartGain(instrument);
            float[] voice;
            int length;
            if (instrument == SongInstrument.Drums)
            {
                (float[]? sound, float level) = kit.For(note.Key);
                if (sound is null) { Interlocked.Increment(ref done); return scratch; }
                voice = sound;
                length = sound.Length;
                gain *= level;
            }
            else
            {
                length = SongInstruments.Note(instrument, note.Key, note.Length, velocity, scratch);
                voice = scratch;
            }
            Mix(output, stripes, voice, length, (int)Math.Round(note.Start * RATE), gain, note.Pan);
            Interlocked.Increment(ref done);
            return scratch;
        }, _ => { });
        return output;
    }

    static float PartGain(SongInstrument instrument) => instrument switch
    {
        SongInstrument.Drums => 0.7f,
        SongInstrument.Keys => 0.4f,
        SongInstrument.Organ => 0.25f,
        SongInstrument.Guitar => 0.35f,
        SongInstrument.StringsPad => 0.22f,
        _ => 0.25f,
    };

    /// <summary>Adds a mono voice at equal-power pan, a stripe of the output locked at a time.</summary>
    static void Mix(float[] output, object[] stripes, float[] voice, int length, int at, float gain, float pan)
    {
        double angle = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
        float left = (float)(gain * Math.Cos(angle) * Math.Sqrt(2)), right = (float)(gain * Math.Sin(angle) * Math.Sqrt(2));
        int frames = output.Length / 2;
        int start = Math.Max(0, at), end = Math.Min(frames, at + length);
        for (int f = start; f < end;)
        {
            int stripe = f / STRIPE_FRAMES;
            int stop = Math.Min(end, (stripe + 1) * STRIPE_FRAMES);
            lock (stripes[stripe])
            {
                for (; f < stop; f++)
                {
                    float v = voice[f - at];
                    output[2 * f] += v * left;
                    output[2 * f + 1] += v * right;
                }
            }
        }
    }

    /// <summary>The bass about as loud as the band, and the two together peaking at −1 dBFS, as the program's own songs are.</summary>
    static SongAudio Balance(float[] backing, double[] bass)
    {
        double bandSum = 0, bassSum = 0;
        for (int i = 0; i < backing.Length; i++) bandSum += backing[i] * (double)backing[i];
        for (int i = 0; i < bass.Length; i++) bassSum += bass[i] * bass[i];
        double bandRms = Math.Sqrt(bandSum / Math.Max(1, backing.Length)), bassRms = Math.Sqrt(bassSum / Math.Max(1, bass.Length));
        double bassGain = bassRms > 0 && bandRms > 0 ? bandRms * 1.1 / bassRms : 1;
        double peak = 1e-12;
        for (int f = 0; f < bass.Length; f++)
        {
            double g = bass[f] * bassGain;
            peak = Math.Max(peak, Math.Max(Math.Abs(backing[2 * f] + g), Math.Abs(backing[2 * f + 1] + g)));
        }
        float gain = (float)(Math.Pow(10, -1.0 / 20) / peak);
        for (int i = 0; i < backing.Length; i++) backing[i] *= gain;
        var bassOut = new float[bass.Length];
        float bg = (float)(gain * bassGain);
        for (int i = 0; i < bass.Length; i++) bassOut[i] = (float)bass[i] * bg;
        return new SongAudio(backing, bassOut, RATE);
    }
}
