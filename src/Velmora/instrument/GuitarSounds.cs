/*
 * Maps a string and fret to the clip to play and the note name to show, and picks slide noises by
 * speed. Both note tables are built once, when the class initialises, by adding the fret to the
 * open string's MIDI number. They are flat and share one layout, string times FRETS_PER_STRING
 * plus fret, which the lookups repeat, so builders and lookups must change together.
 */
using Velmora.Audio;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>The note tables of the bass: which clip sounds at each string and fret, and the slide noises.</summary>
public static class GuitarSounds
{
    public const int STRINGS = 4;
    /// <summary>
    /// Fret 0 is the open string, so this covers frets 0 to 24.
    /// </summary>
    public const int FRETS_PER_STRING = 25;

    /// <summary>
    /// Indexed by MIDI number modulo 12, starting at C; joined to the octave, each must spell a
    /// SoundNames member, where # is not legal.
    /// </summary>
    static readonly string[] PitchNames = ["C", "Ch", "D", "Dh", "E", "F", "Fh", "G", "Gh", "A", "Ah", "B"];
    static readonly string[] DisplayNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    // Open strings from the top: G2, D2, A1, E1, as MIDI note numbers.
    static readonly int[] OpenStringMidi = [43, 38, 33, 28];

    /// <summary>The MIDI note number a string sounds at a fret.</summary>
    public static int MidiNote(int stringIndex, int fret) =>
        OpenStringMidi[Math.Clamp(stringIndex, 0, OpenStringMidi.Length - 1)] + Math.Clamp(fret, 0, 127 - 43);

    /// <summary>
    /// Static initialisers run in textual order, so the name arrays and OpenStringMidi must stay
    /// above these tables.
    /// </summary>
    public static readonly SoundNames[] fretSoundNames = BuildFretSoundNames();
    public static readonly string[] fretSoundNamesStrings = BuildFretDisplayNames();

    /// <summary>
    /// Order matters: GetSlideSoundName draws fast noises from index 0 and slow ones from index 12.
    /// </summary>
    public static readonly SoundNames[] slideSoundNames =
    [
        SoundNames.SlideFast1, SoundNames.SlideFast2, SoundNames.SlideFast3, SoundNames.SlideFast4,
        SoundNames.SlideFast5, SoundNames.SlideFast6, SoundNames.SlideFast7, SoundNames.SlideFast8,
        SoundNames.SlideFast9, SoundNames.SlideFast10, SoundNames.SlideFast11, SoundNames.SlideFast12,
        SoundNames.SlideSlow1, SoundNames.SlideSlow2, SoundNames.SlideSlow3, SoundNames.SlideSlow4,
        SoundNames.SlideSlow5, SoundNames.SlideSlow6, SoundNames.SlideSlow7, SoundNames.SlideSlow8,
        SoundNames.SlideSlow9, SoundNames.SlideSlow10, SoundNames.SlideSlow11, SoundNames.SlideSlow12,
    ];

    public static SoundNames GetFretSoundName(FretTouchResult result)
    {
        // String 1, fret 3 gives 3 + 25 = 28; an index outside the table yields SoundNames.Null.
        int index = result.FretIndex + result.StringIndex * FRETS_PER_STRING;
        return index < 0 || index >= fretSoundNames.Length ? SoundNames.Null : fretSoundNames[index];
    }

    public static string? GetFretSoundNameString(FretTouchResult result)
    {
        int index = result.FretIndex + result.StringIndex * FRETS_PER_STRING;
        return index < 0 || index >= fretSoundNamesStrings.Length ? null : fretSoundNamesStrings[index];
    }

    /// <summary>A fast slide noise above 20 units per second, a slow one otherwise.</summary>
    public static SoundNames GetSlideSoundName(float speed) =>
        speed > 20f ? slideSoundNames[GameRandom.Range(0, 12)] : slideSoundNames[GameRandom.Range(12, 24)];

    static SoundNames[] BuildFretSoundNames()
    {
        var table = new SoundNames[STRINGS * FRETS_PER_STRING];
        for (int s = 0; s < STRINGS; s++)
            for (int f = 0; f < FRETS_PER_STRING; f++)
            {
                int midi = OpenStringMidi[s] + f;
                // MIDI 43 gives G and 43 / 12 - 1 = 2, so "G2"; Enum.Parse throws if no such
                // member exists.
                table[s * FRETS_PER_STRING + f] = Enum.Parse<SoundNames>(PitchNames[midi % 12] + (midi / 12 - 1));
            }
        return table;
    }

    static string[] BuildFretDisplayNames()
    {
        var table = new string[STRINGS * FRETS_PER_STRING];
        for (int s = 0; s < STRINGS; s++)
            for (int f = 0; f < FRETS_PER_STRING; f++)
            {
                int midi = OpenStringMidi[s] + f;
                table[s * FRETS_PER_STRING + f] = DisplayNames[midi % 12] + (midi / 12 - 1);
            }
        return table;
    }
}
