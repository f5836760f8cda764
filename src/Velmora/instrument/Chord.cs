/*
 * Turns one chord definition into six fret numbers and gives it the text key the chord library is
 * indexed by. The constructor taking a ChordXmlData parses the fret text at once, token by token,
 * and bad tokens are logged and marked rather than thrown. The lowest fret is worked out on first
 * request and then kept, so the positions must not be edited after that.
 */
using System.Globalization;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// One chord fingering: root, name, variant and the fret of each of six strings. Position 0 is the lowest
/// string; a four-string bass leaves positions 0 and 1 unplayed.
/// </summary>
public class Chord
{
    public const int EMPTY_STRING = 0;
    public const int INACTIVE_STRING = -1;
    /// <summary>
    /// Negative like INACTIVE_STRING, so the search for the lowest fret skips a token that failed
    /// to parse.
    /// </summary>
    public const int PARSE_ERROR = -10;

    public const int STRINGS_COUNT = 6;
    public const int MAX_FRET = 24;
    const int NOT_COMPUTED = -10;
    const int HIGHEST_FIRST_FRET = 23;

    readonly string keynote;
    readonly string name;
    readonly int[] fretPositions = new int[STRINGS_COUNT];
    readonly int[] fingersPositions = new int[STRINGS_COUNT];
    readonly int derivation;
    int firstFretIndex = NOT_COMPUTED;

    public Chord()
    {
        keynote = "";
        name = "";
        derivation = 1;
    }

    public Chord(ChordXmlData data)
    {
        keynote = data.keynote ?? "";
        name = data.name ?? "";
        derivation = data.derivation;
        ParseFretPositions(data.fretPositions, fretPositions);
    }

    public string Keynote => keynote;
    public string Name => name;
    public int[] FretPositions => fretPositions;
    public int[] FingersPositions => fingersPositions;
    public int Derivation => derivation;

    /// <summary>
    /// ChordsManager looks chords up by this exact shape and stores it in the player's list, so
    /// changing it orphans saved chords. An empty name still keeps both separators: "F;;1".
    /// </summary>
    public string Id => keynote + ";" + name + ";" + derivation.ToString(CultureInfo.InvariantCulture);
    public string FullName => keynote + name;

    /// <summary>The lowest fret played (an open string counts as 0), at most 23; 23 when no string is played.</summary>
    public int FirstFretIndex
    {
        get
        {
            if (firstFretIndex == NOT_COMPUTED)
            {
                // Starting at 23 caps the result: a chord played only at fret 24 gives 23, while
                // frets x 5 7 7 6 5 give 5.
                int lowest = HIGHEST_FIRST_FRET;
                for (int i = 0; i < fretPositions.Length; i++)
                    if (fretPositions[i] >= 0 && fretPositions[i] < lowest) lowest = fretPositions[i];
                firstFretIndex = lowest;
            }
            return firstFretIndex;
        }
    }

    public override string ToString() => Id;

    /// <summary>Fills the six positions from the definition's tokens; any other count of tokens leaves zeros.</summary>
    static void ParseFretPositions(string? text, int[] positions)
    {
        if (text is null) return;
        // Two spaces in a row yield an empty token, so the count becomes seven and the text is
        // rejected whole.
        string[] tokens = text.Split(' ');
        if (tokens.Length != STRINGS_COUNT) return;
        for (int k = 0; k < STRINGS_COUNT; k++) positions[k] = ParseToken(tokens[k]);
    }

    static int ParseToken(string token)
    {
        if (token == "X" || token == "x") return INACTIVE_STRING;
        if (IsInteger(token))
        {
            // "25" and "-1" pass the integer check but fail the range, so -1 does not mean an
            // unplayed string here.
            if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int fret) && fret >= 0 && fret <= MAX_FRET)
                return fret;
            Log.Error("Error in parsing string to int in ChordXmlData (fretPositions)");
            return PARSE_ERROR;
        }
        Log.Error("Error in parsing xmlData (fretPositions)");
        return PARSE_ERROR;
    }

    static bool IsInteger(string token)
    {
        // A sign alone is no integer: for "-" start is 1, equal to the length.
        int start = token.Length > 0 && (token[0] == '-' || token[0] == '+') ? 1 : 0;
        if (start >= token.Length) return false;
        for (int i = start; i < token.Length; i++)
            if (!char.IsAsciiDigit(token[i])) return false;
        return true;
    }
}
