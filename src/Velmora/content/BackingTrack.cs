namespace Velmora.Content;

/// <summary>
/// The looping backing track of the riff player: four bars of drums and keys at 102 BPM, exactly as
/// long as four bars, so a sixteenth of the clip is one beat and the loop has no seam. A minor i–VI–iv–V7
/// progression, made in any of the twelve keys (a key is half tones above E, as the riff player's roots are).
/// </summary>
internal static class BackingTrack
{
    public const double TEMPO = 102;
    public const int BARS = 4;
    public const int KEYS = 12;
    const int RATE = GeneratedContent.SAMPLE_RATE;

    /// <summary>What each bar's chord is to a bassist: its root in half tones above the key, and its kind.</summary>
    public static readonly BarChord[] Progression =
    [
        new(0, ChordKind.Minor7),
        new(8, ChordKind.Major7),
        new(5, ChordKind.Minor7),
        new(7, ChordKind.Dominant7),
    ];

    static readonly GrooveChord[] InE = { GrooveChord.Em7, GrooveChord.Cmaj7, GrooveChord.Am7, GrooveChord.B7 };

    /// <summary>Frames of the loop: the nearest whole frame to four bars at the tempo.</summary>
    public static int Frames => (int)Math.Round(BARS * 4 * 60.0 / TEMPO * RATE);

    /// <summary>The clip's path for a key: E keeps the name the backing always had.</summary>
    public static string PathOf(int key) => key == 0 ? "Audio/BackgroundMusic/Background_1" : "Audio/Backing/" + NameOf(key);

    public static string NameOf(int key) => key == 0 ? "Background_1" : "Background_1_" + NoteNames.PitchClass(4 + key);

    public static float[] Render(int key = 0)
    {
        int frames = Frames;
        // Everything that rings past the end wraps round into the start, as it would when looping.
        var bus = new MixBuffer(frames, 2, circular: true);
        var groove = new Groove(bus, frames / (BARS * 16.0));
        for (int bar = 0; bar < BARS; bar++)
        {
            groove.DrumBar(bar, drive: bar % 2 == 1, fill: bar == BARS - 1, crashOnOne: false);
            groove.KeysBar(bar, InE[bar].Transposed(key), held: false);
        }
        return bus.Normalised(-3);
    }
}

internal enum ChordKind { Minor7, Major7, Dominant7 }

/// <summary>A bar's chord: its root in half tones above the key and its kind.</summary>
internal readonly record struct BarChord(int Root, ChordKind Kind)
{
    /// <summary>
    /// A riff's note, written in half tones above the key's root, played over this chord by a bassist: moved to
    /// the chord's root (the nearer way, up unless that climbs past the twelfth fret from a root at
    /// <paramref name="keyFret"/>, never below the open string), its third made major and, on a major seventh
    /// chord, its seventh major.
    /// </summary>
    public int Follow(int interval, int keyFret)
    {
        int degree = ((interval % 12) + 12) % 12;
        int shift = Kind switch
        {
            ChordKind.Major7 => degree == 3 || degree == 10 ? 1 : 0,
            ChordKind.Dominant7 => degree == 3 ? 1 : 0,
            _ => 0,
        };
        int up = Root, down = Root - 12;
        int move = Root == 0 ? 0 : keyFret + up > 12 && keyFret + down >= 0 ? down : up;
        return move + interval + shift;
    }
}
