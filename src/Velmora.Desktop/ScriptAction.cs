namespace Velmora.Desktop;

/// <summary>What one line of an input script does.</summary>
public enum ScriptAction
{
    /// <summary>Mouse button down and, on the next frame, up again at the same point.</summary>
    Click,
    Down,
    Move,
    Up,
    /// <summary>A key pressed and, on the next frame, released.</summary>
    Key,
    KeyDown,
    KeyUp,
    Screenshot,
    Quit,
}
