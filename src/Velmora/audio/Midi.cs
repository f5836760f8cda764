namespace Velmora.Audio;

/// <summary>Names MIDI note numbers.</summary>
public static class Midi
{
    static readonly string[] keyNames = ["C", "Ch", "D", "Dh", "E", "F", "Fh", "G", "Gh", "A", "Ah", "B"];
    static readonly string[] noteNames = BuildNoteNames();

    /// <summary>"C5" for 60, "Ch5" for 61 (the octave is note div 12); "fail" outside 0…127.</summary>
    public static string getKeyType(int note) => note >= 0 && note < noteNames.Length ? noteNames[note] : "fail";

    static string[] BuildNoteNames()
    {
        var names = new string[128];
        for (int n = 0; n < names.Length; n++) names[n] = keyNames[n % 12] + (n / 12).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }
}
