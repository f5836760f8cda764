using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// Gathers the window's input over every poll between two frames. The window keeps only the last poll's
/// edges, queue and wheel, and it is polled about every millisecond while a frame waits its turn, so each
/// poll's changes are kept here, in order, each stamped with the middle of the interval it came in, until
/// the frame takes them. The first mouse button is finger 0.
/// </summary>
public sealed class InputAccumulator
{
    readonly KeyCode[] keys;
    readonly KeyCode[] buttons;
    readonly bool[] keyDown;
    readonly bool[] buttonDown;
    readonly int[] queuedCount;
    readonly List<KeyEvent> keyEvents = new(16);
    readonly List<KeyEvent> buttonEvents = new(8);
    readonly List<(bool down, Vector2 at)> fingerEdges = new(8);
    Vector2 mouse;
    Vector2 wheel;
    double lastPoll = double.NaN;
    bool fingerDown;
    Vector2 fingerAt;

    public InputAccumulator(KeyCode[] keys, KeyCode[] buttons)
    {
        this.keys = keys;
        this.buttons = buttons;
        keyDown = new bool[keys.Length];
        buttonDown = new bool[buttons.Length];
        queuedCount = new int[keys.Length];
    }

    /// <summary>A poll to fill for <see cref="Add"/>, sized for these keys and buttons.</summary>
    public RawPoll NewPoll() => new(keys.Length, buttons.Length);

    /// <summary>True when a key or button went down or up since the frame last took the input.</summary>
    public bool HasEdges => keyEvents.Count > 0 || buttonEvents.Count > 0;

    /// <summary>Closing was asked for in some poll (the window forgets it on the next).</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>The pointer as of the last poll, window pixels, y up.</summary>
    public Vector2 Mouse => mouse;

    /// <summary>Finger 0 is held by the real mouse.</summary>
    public bool FingerDown => fingerDown;

    public void Add(RawPoll poll)
    {
        double time = double.IsNaN(lastPoll) ? poll.time : (lastPoll + poll.time) * 0.5;
        lastPoll = poll.time;
        for (int i = 0; i < poll.queued.Count; i++)
        {
            int k = Array.IndexOf(keys, poll.queued[i]);
            if (k >= 0) queuedCount[k]++;
        }
        for (int k = 0; k < keys.Length; k++)
        {
            bool was = keyDown[k], now = poll.keys[k];
            // The queue counts presses, so a key tapped within one poll, never seen down, is still heard.
            int presses = Math.Max(queuedCount[k], !was && now ? 1 : 0);
            int releases = presses + (was ? 1 : 0) - (now ? 1 : 0);
            queuedCount[k] = 0;
            bool down = !was;
            while (presses + releases > 0)
            {
                keyEvents.Add(new KeyEvent(keys[k], down, time));
                if (down) presses--; else releases--;
                down = !down;
            }
            keyDown[k] = now;
        }
        for (int b = 0; b < buttons.Length; b++)
        {
            if (poll.buttons[b] == buttonDown[b]) continue;
            buttonDown[b] = poll.buttons[b];
            buttonEvents.Add(new KeyEvent(buttons[b], buttonDown[b], time));
            if (b == 0) fingerEdges.Add((buttonDown[b], poll.mouse));
        }
        mouse = poll.mouse;
        wheel += poll.wheel;
        CloseRequested |= poll.closeRequested;
    }

    /// <summary>
    /// Hands what was gathered to the frame and starts gathering anew. While <paramref name="fingerTaken"/>
    /// (a script holds finger 0) the mouse makes no touches; a button still held when it lets go goes down then.
    /// </summary>
    public void Drain(InputFrame frame, bool fingerTaken)
    {
        for (int i = 0; i < keyEvents.Count; i++)
        {
            KeyEvent e = keyEvents[i];
            frame.keyEvents.Add(e);
            (e.down ? frame.keysPressed : frame.keysReleased).Add(e.key);
        }
        for (int i = 0; i < buttonEvents.Count; i++)
            (buttonEvents[i].down ? frame.keysPressed : frame.keysReleased).Add(buttonEvents[i].key);
        for (int k = 0; k < keys.Length; k++)
        {
            if (keyDown[k]) frame.keysDown.Add(keys[k]); else frame.keysDown.Remove(keys[k]);
        }
        for (int b = 0; b < buttons.Length; b++)
        {
            if (buttonDown[b]) frame.keysDown.Add(buttons[b]); else frame.keysDown.Remove(buttons[b]);
        }
        frame.mouseScrollDelta += wheel;
        if (!fingerTaken) DrainFinger(frame.touches);
        keyEvents.Clear();
        buttonEvents.Clear();
        fingerEdges.Clear();
        wheel = Vector2.zero;
    }

    void DrainFinger(List<Touch> touches)
    {
        for (int i = 0; i < fingerEdges.Count; i++)
        {
            (bool down, Vector2 at) = fingerEdges[i];
            if (down == fingerDown) continue;
            touches.Add(new Touch(0, at, down ? TouchPhase.Began : TouchPhase.Ended));
            fingerDown = down;
            fingerAt = at;
        }
        if (!fingerDown && buttonDown.Length > 0 && buttonDown[0])
        {
            touches.Add(new Touch(0, mouse, TouchPhase.Began));
            fingerDown = true;
            fingerAt = mouse;
        }
        else if (fingerDown && mouse != fingerAt)
        {
            touches.Add(new Touch(0, mouse, TouchPhase.Moved));
            fingerAt = mouse;
        }
    }

    /// <summary>Lets go of finger 0 for a script that takes it; true (with where it was) when the mouse held it.</summary>
    public bool ReleaseFinger(out Vector2 at)
    {
        at = fingerAt;
        if (!fingerDown) return false;
        fingerDown = false;
        return true;
    }
}
