using Velmora.Guitar;
using Velmora.GuitarGame.Charts;

namespace Velmora.Content.Songs;

internal enum Drum { Kick, Snare, SideStick, Hat, OpenHat, Crash, Ride, Tom }

internal enum KeysSound { Piano, Organ }

internal readonly record struct DrumHit(double Seconds, Drum Drum, double Velocity);

internal readonly record struct KeysChord(double Seconds, double Length, int[] Notes, double Velocity, KeysSound Sound);

/// <summary>
/// A chord of a song: its root as a pitch class, its quality, the bass's root in the lowest octave (E1 … D#2)
/// and a close voicing for the keys around middle C.
/// </summary>
internal readonly record struct Harmony(int Root, int Third, int Fifth, int Seventh)
{
    static readonly string[] Letters = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>"Am7", "F#m", "Bbmaj7", "D7", "G", "Esus"… A name it cannot read is a programming error.</summary>
    public static Harmony Parse(string name)
    {
        int root = "C D EF G A B".IndexOf(name[0]);
        if (root < 0) throw new ArgumentException("Not a chord: " + name);
        int i = 1;
        if (i < name.Length && name[i] == '#') { root++; i++; }
        else if (i < name.Length && name[i] == 'b') { root--; i++; }
        string q = name[i..];
        return q switch
        {
            "" => new((root + 12) % 12, 4, 7, -1),
            "m" => new((root + 12) % 12, 3, 7, -1),
            "7" => new((root + 12) % 12, 4, 7, 10),
            "m7" => new((root + 12) % 12, 3, 7, 10),
            "maj7" => new((root + 12) % 12, 4, 7, 11),
            "m7b5" => new((root + 12) % 12, 3, 6, 10),
            "sus" => new((root + 12) % 12, 5, 7, -1),
            "6" => new((root + 12) % 12, 4, 7, 9),
            _ => throw new ArgumentException("Not a chord: " + name),
        };
    }

    /// <summary>The root on the E string's octave: E1 (28) up to D#2 (39).</summary>
    public int Bass => 28 + (Root - 4 + 12) % 12;

    public bool Minor => Third == 3;

    /// <summary>The chord tones folded into a close voicing from about E3 to E4.</summary>
    public int[] Voicing
    {
        get
        {
            var tones = new List<int> { Root, Root + Third, Root + Fifth };
            if (Seventh >= 0) tones.Add(Root + Seventh);
            var notes = new int[tones.Count];
            for (int k = 0; k < tones.Count; k++)
            {
                int n = 48 + (tones[k] % 12);
                if (n < 52) n += 12;
                notes[k] = n;
            }
            Array.Sort(notes);
            return notes;
        }
    }

    public override string ToString() => Letters[Root] + (Minor ? "m" : "") + (Seventh >= 0 ? "7" : "");
}

/// <summary>
/// What a song is made of, written on its beat grid: the bass line, the drums and the keys, each placed
/// in quarter notes from the song's start and turned into seconds through the song's tempo and swing.
/// A swung line plays the second eighth of each beat late, at two thirds of the beat when the swing is full.
/// </summary>
internal sealed class SongScore
{
    /// <summary>A bass note breathes this long before the next on the grid, as a fingered line does.</summary>
    const double BREATH_SECONDS = 0.03;

    public SongScore(TempoMap tempo, double swing)
    {
        Tempo = tempo;
        Swing = Math.Clamp(swing, 0, 1);
    }

    public TempoMap Tempo { get; }

    public double Swing { get; }

    public List<BassPitch> Bass { get; } = new();

    public List<DrumHit> Drums { get; } = new();

    public List<KeysChord> Keys { get; } = new();

    /// <summary>Where the song ends (the last hit rings on past it), in quarter notes.</summary>
    public double EndQuarter { get; set; }

    public double EndSeconds => Seconds(EndQuarter);

    public double Bar(int bar) => bar * Tempo.QuartersPerBar;

    public double Seconds(double quarter)
    {
        if (Swing <= 0) return Tempo.SecondAt(quarter);
        double beat = Math.Floor(quarter);
        double f = quarter - beat;
        double late = 0.5 + Swing / 6;
        double swung = f <= 0.5 ? f / 0.5 * late : late + (f - 0.5) / 0.5 * (1 - late);
        return Tempo.SecondAt(beat + swung);
    }

    /// <summary>A bass note at <paramref name="quarter"/>, held <paramref name="length"/> quarter notes (less a breath).</summary>
    public void Note(double quarter, double length, int midi, float velocity = 0.8f)
    {
        double start = Seconds(quarter);
        double end = Seconds(quarter + length);
        Bass.Add(new BassPitch(start, Math.Max(0.04, end - start - BREATH_SECONDS), midi, velocity));
    }

    public void Hit(double quarter, Drum drum, double velocity = 0.8) => Drums.Add(new DrumHit(Seconds(quarter), drum, velocity));

    public void Chord(double quarter, double length, int[] notes, double velocity = 0.6, KeysSound sound = KeysSound.Piano)
    {
        double start = Seconds(quarter);
        Keys.Add(new KeysChord(start, Math.Max(0.05, Seconds(quarter + length) - start), notes, velocity, sound));
    }

    public void Chord(double quarter, double length, Harmony h, double velocity = 0.6, KeysSound sound = KeysSound.Piano) =>
        Chord(quarter, length, h.Voicing, velocity, sound);
}
