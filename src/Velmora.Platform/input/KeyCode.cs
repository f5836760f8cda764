namespace Velmora.Platform;

/// <summary>
/// Keys the system reads; <see cref="Escape"/> is the back key. The Pad… members are the buttons of the first game
/// controller (its d-pad, its four face buttons by their side, Start, Select and the shoulders), reported as keys.
/// </summary>
public enum KeyCode
{
    None, Escape, Return, Space, Backspace, Tab, LeftArrow, RightArrow, UpArrow, DownArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, RightShift, LeftControl, RightControl, Minus, Equals, Comma, Period,
    Mouse0, Mouse1, Mouse2,
    PageUp, PageDown, Home, End, Semicolon, Slash, Quote, LeftBracket, RightBracket,
    PadLeft, PadUp, PadRight, PadDown, PadWest, PadNorth, PadEast, PadSouth, PadStart, PadSelect, PadLeftShoulder, PadRightShoulder,
}
