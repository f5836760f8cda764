/*
 * Ties the engine's key codes to raylib's keyboard keys, controller buttons and mouse buttons.
 * Each table is an array of pairs, and the plain code arrays are derived from them in the same
 * order, so an index found in one is valid in the other. AllCodes puts the controller's codes
 * after the keyboard's, which places controller button i at Codes.Length + i. Static fields are
 * initialised from top to bottom, so each table has to stay above the arrays built from it; moved
 * below, it would still be null when Array.ConvertAll reads it and the class would fail to load.
 */
using Raylib_cs;
using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>The engine's keys and the keyboard keys that raylib reports for them.</summary>
internal static class KeyMap
{
    /// <summary>
    /// The order of the rows sets the indexes in Codes and the first part of AllCodes: Escape is 0,
    /// RightBracket is 73, and PadLeft follows at 74. A row added here shifts the controller's
    /// indexes, so take them from the array lengths, not from fixed numbers. Names do not always
    /// match across a pair: Return is raylib's Enter, Alpha0 is Zero and Quote is Apostrophe.
    /// </summary>
    public static readonly (KeyCode code, KeyboardKey key)[] Keys =
    [
        (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Space, KeyboardKey.Space),
        (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
        (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
        (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
        (KeyCode.F1, KeyboardKey.F1), (KeyCode.F2, KeyboardKey.F2), (KeyCode.F3, KeyboardKey.F3), (KeyCode.F4, KeyboardKey.F4),
        (KeyCode.F5, KeyboardKey.F5), (KeyCode.F6, KeyboardKey.F6), (KeyCode.F7, KeyboardKey.F7), (KeyCode.F8, KeyboardKey.F8),
        (KeyCode.F9, KeyboardKey.F9), (KeyCode.F10, KeyboardKey.F10), (KeyCode.F11, KeyboardKey.F11), (KeyCode.F12, KeyboardKey.F12),
        (KeyCode.A, KeyboardKey.A), (KeyCode.B, KeyboardKey.B), (KeyCode.C, KeyboardKey.C), (KeyCode.D, KeyboardKey.D),
        (KeyCode.E, KeyboardKey.E), (KeyCode.F, KeyboardKey.F), (KeyCode.G, KeyboardKey.G), (KeyCode.H, KeyboardKey.H),
        (KeyCode.I, KeyboardKey.I), (KeyCode.J, KeyboardKey.J), (KeyCode.K, KeyboardKey.K), (KeyCode.L, KeyboardKey.L),
        (KeyCode.M, KeyboardKey.M), (KeyCode.N, KeyboardKey.N), (KeyCode.O, KeyboardKey.O), (KeyCode.P, KeyboardKey.P),
        (KeyCode.Q, KeyboardKey.Q), (KeyCode.R, KeyboardKey.R), (KeyCode.S, KeyboardKey.S), (KeyCode.T, KeyboardKey.T),
        (KeyCode.U, KeyboardKey.U), (KeyCode.V, KeyboardKey.V), (KeyCode.W, KeyboardKey.W), (KeyCode.X, KeyboardKey.X),
        (KeyCode.Y, KeyboardKey.Y), (KeyCode.Z, KeyboardKey.Z),
        (KeyCode.Alpha0, KeyboardKey.Zero), (KeyCode.Alpha1, KeyboardKey.One), (KeyCode.Alpha2, KeyboardKey.Two),
        (KeyCode.Alpha3, KeyboardKey.Three), (KeyCode.Alpha4, KeyboardKey.Four), (KeyCode.Alpha5, KeyboardKey.Five),
        (KeyCode.Alpha6, KeyboardKey.Six), (KeyCode.Alpha7, KeyboardKey.Seven), (KeyCode.Alpha8, KeyboardKey.Eight),
        (KeyCode.Alpha9, KeyboardKey.Nine),
        (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
        (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
        (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
        (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period),
        (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
        (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
        (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Slash, KeyboardKey.Slash),
        (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
        (KeyCode.RightBracket, KeyboardKey.RightBracket),
    ];

    /// <summary>The engine's keys in the order of <see cref="Keys"/>.</summary>
    public static readonly KeyCode[] Codes = Array.ConvertAll(Keys, k => k.code);

    /// <summary>The first game controller's buttons, read as keys after the keyboard's.</summary>
    public static readonly (KeyCode code, GamepadButton button)[] PadButtons =
    [
        (KeyCode.PadLeft, GamepadButton.LeftFaceLeft), (KeyCode.PadUp, GamepadButton.LeftFaceUp),
        (KeyCode.PadRight, GamepadButton.LeftFaceRight), (KeyCode.PadDown, GamepadButton.LeftFaceDown),
        (KeyCode.PadWest, GamepadButton.RightFaceLeft), (KeyCode.PadNorth, GamepadButton.RightFaceUp),
        (KeyCode.PadEast, GamepadButton.RightFaceRight), (KeyCode.PadSouth, GamepadButton.RightFaceDown),
        (KeyCode.PadStart, GamepadButton.MiddleRight), (KeyCode.PadSelect, GamepadButton.MiddleLeft),
        (KeyCode.PadLeftShoulder, GamepadButton.LeftTrigger1), (KeyCode.PadRightShoulder, GamepadButton.RightTrigger1),
    ];

    /// <summary>The keyboard's keys, then the controller's buttons: every key the window's polls report.</summary>
    public static readonly KeyCode[] AllCodes = [.. Codes, .. Array.ConvertAll(PadButtons, b => b.code)];

    /// <summary>The engine's key for a raylib key; <see cref="KeyCode.None"/> for keys the engine does not know.</summary>
    public static KeyCode CodeOf(KeyboardKey key)
    {
        // A linear search where the first matching row wins, so a raylib key listed twice would
        // give only its earlier code. Only the keyboard table is searched. The keypad's Enter, for
        // example, has no row and ends as None.
        for (int i = 0; i < Keys.Length; i++) if (Keys[i].key == key) return Keys[i].code;
        return KeyCode.None;
    }

    /// <summary>
    /// The left button has to stay first: InputAccumulator turns the button at index 0 of the array
    /// it is given into finger 0, so reordering these rows would change which button makes touches
    /// when ButtonCodes is that array.
    /// </summary>
    public static readonly (KeyCode code, MouseButton button)[] MouseButtons =
    [
        (KeyCode.Mouse0, MouseButton.Left), (KeyCode.Mouse1, MouseButton.Right), (KeyCode.Mouse2, MouseButton.Middle),
    ];

    /// <summary>The engine's keys for the mouse buttons in the order of <see cref="MouseButtons"/>.</summary>
    public static readonly KeyCode[] ButtonCodes = Array.ConvertAll(MouseButtons, b => b.code);
}
