/*
 * Checks how a Chord turns its fret text into numbers, finds its first fret and builds its id and
 * full name. Make wraps the values in a ChordXmlData, the form in which definitions reach the
 * constructor. Parsing problems show up only in the log, so the tests read them from the host.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Instrument;

[Collection("Engine")]
public class ChordTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the log starts empty for
    /// every row of data.
    /// </summary>
    readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    static Chord Make(string? frets, string keynote = "G", string name = "7", int derivation = 1) =>
        new(new ChordXmlData { keynote = keynote, name = name, fretPositions = frets, derivation = derivation });

    const string NONE = "";
    const string INT_ERROR = "Error in parsing string to int in ChordXmlData (fretPositions)";
    const string TOKEN_ERROR = "Error in parsing xmlData (fretPositions)";

    /// <summary>
    /// A token that cannot be used becomes -10 and the others are still read: a whole number
    /// outside 0 to 24 logs the integer error, other text the token error. Unless the text splits
    /// into exactly six tokens, all frets stay 0 and nothing is logged. The double space in "3 2  0
    /// 1 0 0" counts as an extra, empty token.
    /// </summary>
    [Theory]
    [InlineData("X 3 2 0 1 0", new[] { -1, 3, 2, 0, 1, 0 }, 0, NONE)]
    [InlineData("5 7 7 6 5 5", new[] { 5, 7, 7, 6, 5, 5 }, 5, NONE)]
    [InlineData("x x x x x x", new[] { -1, -1, -1, -1, -1, -1 }, 23, NONE)]
    [InlineData("x x 24 x x x", new[] { -1, -1, 24, -1, -1, -1 }, 23, NONE)]
    [InlineData("x x 3 -1 x x", new[] { -1, -1, 3, -10, -1, -1 }, 3, INT_ERROR)]
    [InlineData("x x 3 25 x x", new[] { -1, -1, 3, -10, -1, -1 }, 3, INT_ERROR)]
    [InlineData("x x 3 99999999999 x x", new[] { -1, -1, 3, -10, -1, -1 }, 3, INT_ERROR)]
    [InlineData("x x 3 o x x", new[] { -1, -1, 3, -10, -1, -1 }, 3, TOKEN_ERROR)]
    [InlineData("x x 3 2.5 x x", new[] { -1, -1, 3, -10, -1, -1 }, 3, TOKEN_ERROR)]
    [InlineData("3 2 0 1 0", new[] { 0, 0, 0, 0, 0, 0 }, 0, NONE)]
    [InlineData("3 2  0 1 0 0", new[] { 0, 0, 0, 0, 0, 0 }, 0, NONE)]
    [InlineData("", new[] { 0, 0, 0, 0, 0, 0 }, 0, NONE)]
    [InlineData(null, new[] { 0, 0, 0, 0, 0, 0 }, 0, NONE)]
    public void Fret_tokens_are_read_as_frets_muted_strings_or_errors(string? tokens, int[] frets, int firstFret, string error)
    {
        Chord chord = Make(tokens);
        Assert.Equal(frets, chord.FretPositions);
        // The first fret is the lowest one that is neither muted nor -10, and it is capped at 23.
        // Fret 24 alone gives 23, and so does a chord with every string muted.
        Assert.Equal(firstFret, chord.FirstFretIndex);
        if (error.Length == 0) Assert.Equal(0, host.Log.Count(LogLevel.Error));
        else Assert.True(host.Log.Contains(LogLevel.Error, error));
    }

    [Theory]
    [InlineData("G", "7", 1, "G;7;1", "G7")]
    [InlineData("F", "", 1, "F;;1", "F")]
    [InlineData("A", "m", 2, "A;m;2", "Am")]
    public void Id_and_full_name_join_root_name_and_variant(string keynote, string name, int derivation, string id, string fullName)
    {
        Chord chord = Make("x x 0 0 0 0", keynote, name, derivation);
        Assert.Equal(id, chord.Id);
        Assert.Equal(fullName, chord.FullName);
        // Make sets no finger positions, so six zeros have to come from the chord itself.
        Assert.Equal(new int[6], chord.FingersPositions);
    }

    [Fact]
    public void An_empty_chord_has_six_open_strings_and_is_the_first_variant()
    {
        var chord = new Chord();
        // Zero means an open string here; a muted one would be -1.
        Assert.Equal(new int[6], chord.FretPositions);
        Assert.Equal(1, chord.Derivation);
        Assert.Equal(";;1", chord.Id);
    }
}
