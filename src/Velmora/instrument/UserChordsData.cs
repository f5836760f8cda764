namespace Velmora.Guitar;

/// <summary>The player's chord list and the selected chord, stored under "UserChordsData".</summary>
public class UserChordsData
{
    /// <summary>The id of the active chord; absent from the document when none is active.</summary>
    public string? activeChordId;

    public List<string>? chordsIdsList;
}
