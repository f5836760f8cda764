namespace Velmora.Platform;

/// <summary>The touches and keys of one frame, as the platform reported them.</summary>
public sealed class InputFrame
{
    public readonly List<Touch> touches = new(4);
    public readonly HashSet<KeyCode> keysDown = new();
    public readonly HashSet<KeyCode> keysPressed = new();
    public readonly HashSet<KeyCode> keysReleased = new();

    internal void BeginFrame()
    {
        touches.Clear();
        keysPressed.Clear();
        keysReleased.Clear();
    }
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse as finger 0) in screen pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public TouchPhase phase;

    public Touch(int fingerId, Vector2 position, TouchPhase phase) { this.fingerId = fingerId; this.position = position; this.phase = phase; }
}

public enum KeyCode
{
    None, Escape, Return, Space, Backspace, Tab, LeftArrow, RightArrow, UpArrow, DownArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, RightShift, LeftControl, RightControl, Minus, Equals, Comma, Period,
}
