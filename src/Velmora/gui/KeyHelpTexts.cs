/*
 * Holds fixed tables of key and action pairs, in the shape that KeyHelpOverlay.AddTo takes as its
 * rows. The overlay draws a table from top to bottom in array order and sizes its text by the row
 * count and the longest entries. The rows are only text, so a changed key binding needs its row
 * changed by hand.
 */
namespace Velmora.VelmoraGUI;

/// <summary>What each screen's key help lists.</summary>
public static class KeyHelpTexts
{
    /// <summary>
    /// With 16 rows the overlay counts 19 lines, so on a wide view the height sets the text size: 5
    /// × 1.7 / (19 × 1.25) ≈ 0.36, below the 0.45 cap. Another row shrinks all of them.
    /// </summary>
    public static readonly (string keys, string action)[] Solo =
    [
        ("1 2 3 ... 0", "G string, from the first fret in view"),
        ("Q W E ... P", "D string"),
        ("A S D ... ;", "A string"),
        ("Z X C ... /", "E string"),
        ("hold a key", "the string rings on"),
        ("Shift + key", "bend a semitone up while held"),
        ("Left / Right", "move the view one fret"),
        ("Page Up / Down", "jump up / down the neck"),
        ("Ctrl+M  Ctrl+T", "metronome on / off, tap tempo"),
        ("Ctrl+R", "record a take, and stop it"),
        ("Tab  Shift+Tab", "next / previous control"),
        ("Arrows", "move within a row, list or grid"),
        ("Enter  Space", "press the ringed control"),
        ("F10", "open the menu"),
        ("F1", "this help"),
        ("Escape", "back, menu"),
    ];

    public static readonly (string keys, string action)[] Chord =
    [
        ("J K L ;", "play the chord's G, D, A, E strings"),
        ("M", "metronome on / off"),
        ("T", "tap the tempo"),
        ("R", "record a take, and stop it"),
        ("Tab  Shift+Tab", "next / previous control"),
        ("Arrows", "move within a row, list or grid"),
        ("Enter  Space", "press the ringed control"),
        ("F10", "open the menu"),
        ("F1", "this help"),
        ("Escape", "back, menu"),
    ];

    /// <summary>
    /// Space strums here, so only Enter is listed for pressing the ringed control.
    /// </summary>
    public static readonly (string keys, string action)[] Riff =
    [
        ("J K L ;", "play the chord's G, D, A, E strings"),
        ("Space", "hold to strum"),
        ("1 ... 9", "the riff pads left to right, on / off"),
        ("S / B", "sync to track, backing track"),
        ("M", "metronome on / off"),
        ("T", "tap the tempo"),
        ("R", "record a take, and stop it"),
        ("Tab  Shift+Tab", "next / previous control"),
        ("Arrows", "move within a row, list or grid"),
        ("Enter", "press the ringed control"),
        ("F10", "open the menu"),
        ("F1", "this help"),
        ("Escape", "back, menu"),
    ];

    /// <summary>
    /// Space is the power-up here, so the ring's row names Enter alone.
    /// </summary>
    public static readonly (string keys, string action)[] Game =
    [
        ("D F J K", "the lanes; hold long notes"),
        ("Space", "use the power-up"),
        ("Escape", "pause, resume"),
        ("R", "restart at once"),
        ("[  ]", "loop start, end"),
        ("Backspace", "clear the loop"),
        ("Return", "play again (won)"),
        ("Tab  Enter", "ring and press a button"),
        ("F1", "this help"),
    ];
}
