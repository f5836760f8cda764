namespace Velmora.Tests.Instrument;

/// <summary>The bass's strings and the chord formulas, for writing and checking the chord definitions.</summary>
public static class BassChordTheory
{
    /// <summary>MIDI notes of the open strings at positions 2 to 5: E1, A1, D2, G2.</summary>
    public static readonly int[] OpenStrings = [28, 33, 38, 43];

    public static readonly string[] Roots = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>Semitones above the root of each chord name.</summary>
    public static readonly Dictionary<string, int[]> Formulas = new()
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["m7"] = [0, 3, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["5"] = [0, 7],
        ["sus4"] = [0, 5, 7],
        ["sus2"] = [0, 2, 7],
        ["dim"] = [0, 3, 6],
        ["aug"] = [0, 4, 8],
    };

    public static readonly string[] RequiredNames = ["", "m", "7", "m7", "maj7", "5", "sus4", "dim"];

    public static int RootPitchClass(string root) => Array.IndexOf(Roots, root);

    /// <summary>The tones a fingering must hold to be heard as the chord: all but a perfect fifth that others colour.</summary>
    public static int[] CharacteristicTones(string name)
    {
        int[] f = Formulas[name];
        if (f.Length <= 2) return f;
        var result = new List<int>();
        foreach (int t in f) if (t != 7 || name is "sus4" or "sus2") result.Add(t);
        return result.ToArray();
    }
}
