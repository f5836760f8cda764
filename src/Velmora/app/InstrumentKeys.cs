using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// Which letter keys a screen's keyboard playing has taken. A screen that plays on the letter rows
/// (Solo mode) claims them; the other key commands (the metronome's M and T, recording's R) then need
/// Ctrl held there, and keep working alone everywhere else.
/// </summary>
public static class InstrumentKeys
{
    static readonly HashSet<KeyCode> claimed = new();

    public static void Claim(ReadOnlySpan<KeyCode> keys)
    {
        foreach (KeyCode k in keys) claimed.Add(k);
    }

    public static void Release(ReadOnlySpan<KeyCode> keys)
    {
        foreach (KeyCode k in keys) claimed.Remove(k);
    }

    public static bool Claims(KeyCode key) => claimed.Contains(key);

    public static bool ControlHeld => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);

    /// <summary>The key went down this frame as a command: nothing plays on it here, or Ctrl is held.</summary>
    public static bool CommandKeyDown(KeyCode key) => Input.GetKeyDown(key) && (ControlHeld || !claimed.Contains(key));

    /// <summary>Forgets every claim; a new engine starts without the last one's screens.</summary>
    internal static void ResetStatics() => claimed.Clear();
}
