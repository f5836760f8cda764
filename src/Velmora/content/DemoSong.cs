using Velmora.GuitarGame.Game;

namespace Velmora.Content;

/// <summary>
/// "Velmora Groove", the demo level's song: a funk groove in E minor at 100 BPM. The bass line is
/// composed once as a note list; the guitar clip plays it through the Light bass, the backing clip
/// holds the drums and keys, and the three charts are written from the same list.
/// </summary>
internal static class DemoSong
{
    public const string TITLE = "Velmora Groove";
    public const string MIDI_FILE_NAME = "Charts/Groove_";
    public const string BACKING_CLIP = "Groove_Backing";
    public const string GUITAR_CLIP = "Groove_Guitar";
    public const double TEMPO = 100;

    /// <summary>Chart notes at least this long are held notes.</summary>
    public const float NOTE_LONG_THRESHOLD = 0.75f;

    public const int TICKS_PER_QUARTER = 480;
    const int RATE = GeneratedContent.SAMPLE_RATE;
    const double STEP_SECONDS = 60.0 / TEMPO / 4;
    const int FRAMES_PER_STEP = (int)(RATE * STEP_SECONDS);
    const int INTRO_BARS = 2;

    /// <summary>Chart key of each string (lane): top string G is lane 0.</summary>
    static readonly int[] LaneKeys = { 48, 49, 50, 51 };

    static readonly GrooveChord[] SectionA =
    {
        GrooveChord.Em7, GrooveChord.Em7, GrooveChord.Cmaj7, GrooveChord.D,
        GrooveChord.Em7, GrooveChord.Em7, GrooveChord.Am7, GrooveChord.B7,
    };
    static readonly Pattern[] PatternsA = { Pattern.GrooveA, Pattern.GrooveB, Pattern.Chord, Pattern.GrooveA, Pattern.Long, Pattern.GrooveA, Pattern.GrooveB, Pattern.Fill };

    static readonly GrooveChord[] SectionB =
    {
        GrooveChord.Cmaj7, GrooveChord.D, GrooveChord.Bm7, GrooveChord.Em7,
        GrooveChord.Am7, GrooveChord.D, GrooveChord.G, GrooveChord.B7,
    };
    static readonly Pattern[] PatternsB = { Pattern.Long, Pattern.GrooveA, Pattern.GrooveB, Pattern.Chord, Pattern.GrooveA, Pattern.GrooveB, Pattern.Long, Pattern.Fill };

    enum Pattern { GrooveA, GrooveB, Long, Chord, Fill }

    /// <summary>Form: intro, A A B A B, a final bar.</summary>
    static readonly char[] Form = { 'A', 'A', 'B', 'A', 'B' };

    public static int Bars => INTRO_BARS + Form.Length * 8 + 1;

    public static int Frames => Bars * 16 * FRAMES_PER_STEP;

    static readonly Lazy<List<BassNote>> notes = new(Compose, LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<(float[] Backing, float[] Guitar)> audio = new(RenderAudio, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The bass line in time order (chord notes share a time).</summary>
    public static IReadOnlyList<BassNote> Notes => notes.Value;

    public static float[] Backing => audio.Value.Backing;

    public static float[] Guitar => audio.Value.Guitar;

    /// <summary>Hard charts every note; medium drops the passing sixteenths; light keeps the main beats, without chords.</summary>
    public static int MaxLevel(string difficulty) => difficulty switch { "light" => 0, "medium" => 1, _ => 2 };

    static IEnumerable<(int Bar, GrooveChord Chord, Pattern Pattern, bool LastOfSection, bool FirstOfSection, char Section)> SongBars()
    {
        int bar = INTRO_BARS;
        foreach (char section in Form)
        {
            GrooveChord[] chords = section == 'A' ? SectionA : SectionB;
            Pattern[] patterns = section == 'A' ? PatternsA : PatternsB;
            for (int i = 0; i < 8; i++)
                yield return (bar++, chords[i], patterns[i], i == 7, i == 0, section);
        }
    }

    static List<BassNote> Compose()
    {
        var list = new List<BassNote>();
        foreach (var b in SongBars())
            ComposeBar(list, b.Bar, b.Chord, b.Pattern);

        // The last bar: root and fifth held together over the final hit.
        int end = (INTRO_BARS + Form.Length * 8) * 16;
        AddNote(list, end, 14, GrooveChord.Em7.Root, 0, 1.0, GrooveChord.Em7.Root);
        AddChordPartner(list, GrooveChord.Em7.Root + 7, 1);
        list.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : b.String.CompareTo(a.String));
        return list;
    }

    static void ComposeBar(List<BassNote> list, int bar, GrooveChord c, Pattern pattern)
    {
        int s = bar * 16;
        int r = c.Root;
        int third = r + c.Third, fifth = r + 7, seventh = r + c.Seventh, octave = r + 12;
        switch (pattern)
        {
            case Pattern.GrooveA:
                AddNote(list, s + 0, 3, r, 0, 1.0, r);
                AddNote(list, s + 3, 1, r, 2, 0.7, r);
                AddNote(list, s + 6, 2, octave, 1, 0.85, r);
                AddNote(list, s + 8, 2, r, 0, 0.95, r);
                AddNote(list, s + 10, 2, fifth, 1, 0.85, r);
                AddNote(list, s + 12, 2, seventh, 1, 0.85, r);
                AddNote(list, s + 14, 1, octave, 2, 0.75, r);
                AddNote(list, s + 15, 1, fifth, 2, 0.7, r);
                break;
            case Pattern.GrooveB:
                AddNote(list, s + 0, 4, r, 0, 1.0, r);
                AddNote(list, s + 4, 2, fifth, 1, 0.85, r);
                AddNote(list, s + 6, 2, octave, 2, 0.75, r);
                AddNote(list, s + 8, 3, r, 0, 0.95, r);
                AddNote(list, s + 11, 1, r, 2, 0.7, r);
                AddNote(list, s + 12, 4, octave, 1, 0.9, r);
                break;
            case Pattern.Long:
                AddNote(list, s + 0, 8, r, 0, 1.0, r);
                AddNote(list, s + 8, 4, fifth, 0, 0.9, r);
                AddNote(list, s + 12, 2, octave, 1, 0.85, r);
                AddNote(list, s + 14, 2, seventh, 2, 0.75, r);
                break;
            case Pattern.Chord:
                AddNote(list, s + 0, 6, r, 0, 1.0, r);
                AddChordPartner(list, fifth, 1);
                AddNote(list, s + 8, 2, r, 1, 0.85, r);
                AddNote(list, s + 10, 2, octave, 2, 0.75, r);
                AddNote(list, s + 12, 4, fifth, 0, 0.9, r);
                break;
            case Pattern.Fill:
                AddNote(list, s + 0, 2, r, 0, 1.0, r);
                AddNote(list, s + 2, 2, third, 1, 0.85, r);
                AddNote(list, s + 4, 2, fifth, 1, 0.85, r);
                AddNote(list, s + 6, 2, octave, 1, 0.9, r);
                AddNote(list, s + 8, 1, seventh, 2, 0.8, r);
                AddNote(list, s + 9, 1, octave, 2, 0.75, r);
                AddNote(list, s + 10, 1, seventh, 2, 0.75, r);
                AddNote(list, s + 11, 1, fifth, 2, 0.75, r);
                AddNote(list, s + 12, 2, octave, 0, 0.95, r);
                AddNote(list, s + 14, 1, fifth, 2, 0.75, r);
                AddNote(list, s + 15, 1, third, 2, 0.75, r);
                break;
        }
    }

    /// <summary>Low roots sit on the E string, the others on the A string.</summary>
    static (int String, int Fret) Root(int midi) => midi < 33 ? (3, midi - 28) : (2, midi - 33);

    /// <summary>A note of the bar whose chord root is <paramref name="root"/>; the hand stays at the root's fret.</summary>
    static void AddNote(List<BassNote> list, int step, int steps, int midi, int level, double velocity, int root)
    {
        (int str, int fret) = midi == root ? Root(midi) : Place(midi, Root(root).Fret, -1);
        // A short gap before the next note, as a fingered line breathes.
        double duration = steps * STEP_SECONDS - 0.03;
        list.Add(new BassNote(step * STEP_SECONDS, str, fret, duration, velocity, level));
    }

    /// <summary>The second note of a two-note chord, on the next string up.</summary>
    static void AddChordPartner(List<BassNote> list, int midi, int level)
    {
        BassNote root = list[^1];
        int str = root.String - 1;
        list.Add(root with { String = str, Fret = midi - BassNote.OpenStrings[str], Level = level, Velocity = root.Velocity * 0.85 });
    }

    /// <summary>The string and fret nearest the hand, frets 0 to 12; the lower string wins a tie.</summary>
    static (int String, int Fret) Place(int midi, int hand, int avoidString)
    {
        (int, int) best = (-1, -1);
        int bestCost = int.MaxValue;
        for (int s = 3; s >= 0; s--)
        {
            int fret = midi - BassNote.OpenStrings[s];
            if (s == avoidString || fret < 0 || fret > 12)
                continue;
            int cost = Math.Abs(fret - hand) * 2 + (fret == 0 ? 1 : 0);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = (s, fret);
            }
        }
        return best;
    }

    /// <summary>The frames of the song at a practice speed (0.5: half the tempo).</summary>
    public static int FramesAtSpeed(double speed) => speed == 1.0 ? Frames : (int)Math.Ceiling(Frames / speed);

    /// <summary>
    /// The backing and the bass played at a practice speed: every note and hit later and longer by it, each sound
    /// itself as at the song's tempo, so nothing is stretched.
    /// </summary>
    public static (float[] Backing, float[] Guitar) RenderAtSpeed(double speed) => RenderAudio(speed);

    internal static (float[], float[]) RenderAudio() => RenderAudio(1.0);

    static (float[], float[]) RenderAudio(double speed)
    {
        int frames = FramesAtSpeed(speed);
        var guitar = new MixBuffer(frames, 1, circular: false);
        IReadOnlyList<BassNote> line = Notes;
        if (speed != 1.0)
        {
            var slowed = new List<BassNote>(line.Count);
            foreach (BassNote n in line) slowed.Add(n with { Time = n.Time / speed, Duration = n.Duration / speed });
            line = slowed;
        }
        BassLine.Render(guitar, line, 1.0);

        var backing = new MixBuffer(frames, 2, circular: false);
        var groove = new Groove(backing, FRAMES_PER_STEP / speed);
        // Intro: hats and kick count the band in under the first chord.
        for (int bar = 0; bar < INTRO_BARS; bar++)
        {
            groove.DrumBar(bar, drive: false, fill: bar == INTRO_BARS - 1, crashOnOne: false);
            groove.KeysBar(bar, GrooveChord.Em7, held: true);
        }
        foreach (var b in SongBars())
        {
            groove.DrumBar(b.Bar, drive: b.Section == 'B', fill: b.LastOfSection, crashOnOne: b.FirstOfSection);
            groove.KeysBar(b.Bar, b.Chord, held: b.Section == 'B' && b.Bar % 2 == 0);
        }
        int last = (Bars - 1) * 16;
        groove.Kick(last, 1.0);
        groove.Crash(last, 0.5);
        groove.Keys(GrooveChord.Em7, last, 14, 0.8);

        // Bass about as loud as the band; together they peak at −1 dBFS.
        double bassRms = Rms(guitar.Data), bandRms = Rms(backing.Data);
        double bassGain = bassRms > 0 ? bandRms * 1.1 / bassRms : 1;
        double peak = 1e-12;
        for (int f = 0; f < frames; f++)
        {
            double g = guitar.Data[f] * bassGain;
            peak = Math.Max(peak, Math.Max(Math.Abs(backing.Data[2 * f] + g), Math.Abs(backing.Data[2 * f + 1] + g)));
        }
        double gain = Math.Pow(10, -1.0 / 20) / peak;
        FadeTail(guitar, frames);
        FadeTail(backing, frames);
        return (backing.ToFloats(gain), guitar.ToFloats(gain * bassGain));
    }

    static void FadeTail(MixBuffer bus, int frames)
    {
        int fade = RATE / 2;
        for (int i = 0; i < fade; i++)
        {
            double g = 0.5 - 0.5 * Math.Cos(Math.PI * i / fade);
            for (int c = 0; c < bus.Channels; c++)
                bus.Data[(frames - 1 - i) * bus.Channels + c] *= g;
        }
    }

    static double Rms(double[] x)
    {
        double sum = 0;
        foreach (double v in x)
            sum += v * v;
        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    /// <summary>A Standard MIDI File with a tempo event and the notes of one difficulty on the first track.</summary>
    public static byte[] Chart(string difficulty)
    {
        int maxLevel = MaxLevel(difficulty);
        int tempo = (int)Math.Round(60_000_000 / TEMPO);
        var events = new List<(long Tick, int Order, byte[] Bytes)>
        {
            (0, int.MinValue, StandardMidiWriter.Meta(0x03, System.Text.Encoding.UTF8.GetBytes(TITLE))),
            (0, int.MinValue, StandardMidiWriter.Meta(0x51, [(byte)(tempo >> 16), (byte)(tempo >> 8), (byte)tempo])),
            (0, int.MinValue, StandardMidiWriter.Meta(0x58, [4, 2, 24, 8])),
        };
        double ticksPerSecond = TICKS_PER_QUARTER * TEMPO / 60.0;
        foreach (BassNote note in Notes)
        {
            if (note.Level > maxLevel)
                continue;
            long on = (long)Math.Round(note.Time * ticksPerSecond);
            int length = Math.Max(1, (int)Math.Round(note.Duration * ticksPerSecond));
            byte key = (byte)LaneKeys[note.String];
            // At a shared tick the events keep this order: a note's off before a later note's on.
            events.Add((on, 0, [0x90, key, (byte)Math.Round(note.Velocity * 110)]));
            events.Add((on + length, 0, [0x80, key, 0]));
        }
        using var stream = new MemoryStream();
        StandardMidiWriter.WriteHeader(stream, format: 0, tracks: 1, TICKS_PER_QUARTER);
        StandardMidiWriter.WriteTrack(stream, events);
        return stream.ToArray();
    }
}
