namespace Velmora.Platform;

/// <summary>
/// What the platform reported for one frame: touch events (window pixels, origin bottom-left, y up),
/// keys and the mouse. <see cref="Input"/> turns the events into the frame's touches.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Touch events of this frame, in the order they happened; a finger may appear more than once.</summary>
    public readonly List<Touch> touches = new(4);
    public readonly HashSet<KeyCode> keysDown = new();
    public readonly HashSet<KeyCode> keysPressed = new();
    public readonly HashSet<KeyCode> keysReleased = new();
    /// <summary>Presses and releases of this frame in the order they happened, each with its real time.</summary>
    public readonly List<KeyEvent> keyEvents = new(8);

    /// <summary>Whether the window has the keyboard focus (a platform without windows always has).</summary>
    public bool focused = true;

    /// <summary>The mouse pointer in window pixels, when the platform has one.</summary>
    public Vector2 mousePosition;
    public bool mousePresent;
    /// <summary>Wheel movement of this frame (y = vertical notches).</summary>
    public Vector2 mouseScrollDelta;

    internal void BeginFrame()
    {
        touches.Clear();
        keysPressed.Clear();
        keysReleased.Clear();
        keyEvents.Clear();
        mouseScrollDelta = Vector2.zero;
    }
}
