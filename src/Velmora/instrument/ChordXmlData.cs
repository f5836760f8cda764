namespace Velmora.Guitar;

/// <summary>One fingering as the chord definitions file writes it.</summary>
public class ChordXmlData
{
    public string? keynote;
    public string? name;
    /// <summary>Six tokens separated by single spaces: a fret 0 to 24, or "x" for a string not played.</summary>
    public string? fretPositions;
    public int derivation;
    /// <summary>Read and not used.</summary>
    public string? fingersPositions;
}
