namespace Velmora.Content;

/// <summary>Note clip names as the sound tables spell them: letter, "h" for a sharp, octave ("Ch3").</summary>
public static class NoteNames
{
    static readonly string[] PitchClasses = { "C", "Ch", "D", "Dh", "E", "F", "Fh", "G", "Gh", "A", "Ah", "B" };

    /// <summary>MIDI number of E1, the open low string.</summary>
    public const int LOWEST_NOTE = 28;

    /// <summary>MIDI number of G4, the top string at fret 24.</summary>
    public const int HIGHEST_NOTE = 67;

    /// <summary>The letter and "h" for a sharp of a MIDI number, without its octave ("Fh").</summary>
    public static string PitchClass(int midi) => PitchClasses[((midi % 12) + 12) % 12];

    public static string Name(int midi) => PitchClasses[midi % 12] + (midi / 12 - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Equal temperament, A4 = 440 Hz.</summary>
    public static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static bool TryParse(string name, out int midi)
    {
        midi = -1;
        for (int pc = PitchClasses.Length - 1; pc >= 0; pc--)
        {
            string p = PitchClasses[pc];
            if (name.Length == p.Length + 1 && name.StartsWith(p, StringComparison.Ordinal) && char.IsAsciiDigit(name[^1]))
            {
                midi = (name[^1] - '0' + 1) * 12 + pc;
                return true;
            }
        }
        return false;
    }
}
