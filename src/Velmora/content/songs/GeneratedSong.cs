using Velmora.Guitar;
using Velmora.GuitarGame.Charts;
using Velmora.GuitarGame.Game;

namespace Velmora.Content.Songs;

/// <summary>
/// A song the program makes itself, as the demo song is: composed once as a score, its bass line fingered
/// and charted by the chart builder, its band and its bass rendered to two clips. The score and the charts
/// are cheap and made when first asked for; the clips are made only when the song's sound is asked for.
/// </summary>
internal abstract class GeneratedSong
{
    const int RATE = GeneratedContent.SAMPLE_RATE;
    /// <summary>The last hit rings on this long past the song's end.</summary>
    const double TAIL_SECONDS = 2.0;

    readonly Lazy<SongScore> score;
    readonly Lazy<FingeringResult> fingering;
    readonly Lazy<ChartBuilder> charts;
    readonly object renderGate = new();
    // The half not asked for yet is held weakly: taken soon (a game loads both at once) it is still there, else it goes.
    WeakReference<float[]>? pendingBacking, pendingBass;

    protected GeneratedSong()
    {
        score = new(() =>
        {
            var s = new SongScore(Tempo, Swing);
            Compose(s);
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        fingering = new(() => BassFingering.Finger(Score.Bass), LazyThreadSafetyMode.ExecutionAndPublication);
        charts = new(() => new ChartBuilder(Fingering.Notes, Tempo, NoteLongThreshold, Title), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The song's id in the song catalogue.</summary>
    public abstract int Id { get; }

    /// <summary>The stem of its files: "Charts/" + stem + "_hard.mid", stem + "_Backing", stem + "_Guitar".</summary>
    public abstract string Name { get; }

    public abstract string Title { get; }

    /// <summary>Where the song is set, for the catalogue.</summary>
    public abstract string City { get; }

    public abstract TempoMap Tempo { get; }

    /// <summary>0 plays eighths straight, 1 swings them to two thirds of the beat.</summary>
    public virtual double Swing => 0;

    public virtual float NoteLongThreshold => 0.6f;

    /// <summary>The key the song is in, as a player reads it ("A minor").</summary>
    public abstract string Key { get; }

    /// <summary>The feel, in a few words ("reggae one-drop").</summary>
    public abstract string Feel { get; }

    protected abstract void Compose(SongScore score);

    public string MidiFileName => "Charts/" + Name + "_";
    public string BackingClip => Name + "_Backing";
    public string GuitarClip => Name + "_Guitar";
    public string BackgroundAtlas => "Song" + Name;
    public string BackgroundSprite => Name;

    public SongScore Score => score.Value;

    public FingeringResult Fingering => fingering.Value;

    public ChartBuilder Charts => charts.Value;

    public byte[] Chart(GameModel.DifficultyLevels difficulty) => Charts.Midi(difficulty);

    public double LengthSeconds => Score.EndSeconds + TAIL_SECONDS;

    public int Frames => (int)Math.Ceiling(LengthSeconds * RATE);

    /// <summary>"m:ss", as the catalogue writes a song's time.</summary>
    public string Time
    {
        get
        {
            int s = (int)Math.Round(LengthSeconds);
            return (s / 60) + ":" + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The band, rendered with the bass (each is given out once per render, so a played song's sound is not kept here).</summary>
    public float[] Backing => Take(bass: false);

    public float[] Bass => Take(bass: true);

    float[] Take(bool bass)
    {
        lock (renderGate)
        {
            WeakReference<float[]>? pending = bass ? pendingBass : pendingBacking;
            if (pending is not null && pending.TryGetTarget(out float[]? kept))
            {
                if (bass) pendingBass = null;
                else pendingBacking = null;
                return kept;
            }
            (float[] band, float[] line) = Render();
            if (bass) pendingBacking = new WeakReference<float[]>(band);
            else pendingBass = new WeakReference<float[]>(line);
            return bass ? line : band;
        }
    }

    /// <summary>
    /// The band and the bass played at a practice speed (0.5: half the tempo): every note and hit comes later by the
    /// speed and lasts longer by it, each sound itself as at the song's tempo, so nothing is stretched.
    /// </summary>
    public (float[] Backing, float[] Bass) RenderAtSpeed(double speed) => Render(speed);

    /// <summary>The frames of the song at a practice speed.</summary>
    public int FramesAtSpeed(double speed) => (int)Math.Ceiling(LengthSeconds / speed * RATE);

    (float[], float[]) Render(double speed = 1.0)
    {
        int frames = FramesAtSpeed(speed);
        var bass = new MixBuffer(frames, 1, circular: false);
        var band = new MixBuffer(frames, 2, circular: false);
        List<BassNote> notes = ToBassNotes(Fingering.Notes);
        if (speed != 1.0)
            for (int i = 0; i < notes.Count; i++) notes[i] = notes[i] with { Time = notes[i].Time / speed, Duration = notes[i].Duration / speed };
        // The bass's notes are read or made on all cores while the band is laid on another.
        Task bassTask = Task.Run(() => BassLine.Render(bass, notes, 1.0));
        RenderBand(band, speed);
        bassTask.Wait();

        // Bass about as loud as the band; together they peak at −1 dBFS, as the demo song does.
        double bassRms = Rms(bass.Data), bandRms = Rms(band.Data);
        double bassGain = bassRms > 0 ? bandRms * 1.1 / bassRms : 1;
        double peak = 1e-12;
        for (int f = 0; f < frames; f++)
        {
            double g = bass.Data[f] * bassGain;
            peak = Math.Max(peak, Math.Max(Math.Abs(band.Data[2 * f] + g), Math.Abs(band.Data[2 * f + 1] + g)));
        }
        double gain = Math.Pow(10, -1.0 / 20) / peak;
        FadeTail(bass);
        FadeTail(band);
        return (band.ToFloats(gain), bass.ToFloats(gain * bassGain));
    }

    internal static List<BassNote> ToBassNotes(IReadOnlyList<FingeredNote> notes)
    {
        var list = new List<BassNote>(notes.Count);
        for (int i = 0; i < notes.Count; i++)
        {
            FingeredNote n = notes[i];
            list.Add(new BassNote(n.Time, n.String, n.Fret, n.Duration, n.Velocity, 0));
        }
        list.Sort((a, b) => a.Time.CompareTo(b.Time));
        return list;
    }

    void RenderBand(MixBuffer band, double speed)
    {
        var kit = new SongKit();
        foreach (DrumHit hit in Score.Drums)
        {
            (double[] sound, double gain, double pan) = kit.Drum(hit.Drum, hit.Velocity);
            band.Add(sound, (int)Math.Round(hit.Seconds / speed * RATE), gain, pan);
        }
        foreach (KeysChord chord in Score.Keys)
        {
            int at = (int)Math.Round(chord.Seconds / speed * RATE);
            double level = (chord.Sound == KeysSound.Organ ? 0.22 : 0.28) * 4 / Math.Max(4, chord.Notes.Length);
            for (int k = 0; k < chord.Notes.Length; k++)
            {
                double pan = chord.Notes.Length > 1 ? -0.35 + 0.7 * k / (chord.Notes.Length - 1) : 0;
                // The fingers of a piano chord land a few milliseconds apart; the organ's keys together.
                int spread = chord.Sound == KeysSound.Piano ? 40 * k : 0;
                band.Add(kit.Key(chord.Notes[k], chord.Length / speed, chord.Velocity, chord.Sound), at + spread, level, pan);
            }
        }
    }

    static void FadeTail(MixBuffer bus)
    {
        int fade = RATE / 2;
        for (int i = 0; i < fade && i < bus.Frames; i++)
        {
            double g = 0.5 - 0.5 * Math.Cos(Math.PI * i / fade);
            for (int c = 0; c < bus.Channels; c++)
                bus.Data[(bus.Frames - 1 - i) * bus.Channels + c] *= g;
        }
    }

    static double Rms(double[] x)
    {
        double sum = 0;
        foreach (double v in x) sum += v * v;
        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }
}
