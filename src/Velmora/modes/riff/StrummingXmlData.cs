namespace Velmora.Guitar;

/// <summary>One strumming pattern or riff as the strumming definitions file writes it.</summary>
public class StrummingXmlData
{
    /// <summary>Read and kept; patterns are found by their place in the file, not by this.</summary>
    public int id;
    /// <summary>Beats per measure.</summary>
    public int metrum;
    /// <summary>One step per text, six numbers separated by single blanks: measure, beat, ticks, length, unused, target.</summary>
    public List<string> stringTiming = new();
    /// <summary>What the riff screen calls the pattern; optional.</summary>
    public string? name;
}
