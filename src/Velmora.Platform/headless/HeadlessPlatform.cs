namespace Velmora.Platform;

/// <summary>
/// A platform without window or device: the caller steps a fake clock, queues touches and keys,
/// and reads what the frame drew. Used by tests, benchmarks and --headless.
/// Touch positions given to <see cref="QueueTouch"/> are window pixels (origin bottom-left, y up);
/// the view and world helpers convert for a portrait view or through the main camera.
/// </summary>
public sealed class HeadlessPlatform : IPlatformBackend
{
    readonly List<Touch> queuedTouches = new();
    readonly List<(int frame, Touch touch)> scheduled = new();
    readonly List<(KeyCode key, bool down, double? time)> queuedKeys = new();
    readonly HashSet<KeyCode> held = new();
    double clock;
    int polls;

    public HeadlessPlatform(int width = 1280, int height = 720, float dpi = 96f)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        Dpi = dpi;
    }

    public double RealTime => clock;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float Dpi { get; set; }

    /// <summary>The mouse pointer in window pixels; null when there is no mouse.</summary>
    public Vector2? MousePosition { get; set; }

    /// <summary>Wheel movement delivered with the next frame (y = vertical notches, up positive).</summary>
    public void QueueScroll(Vector2 notches) => queuedScroll += notches;

    Vector2 queuedScroll;

    /// <summary>Frames presented so far, and the size of the last draw list.</summary>
    public int PresentedFrames { get; private set; }
    public DrawList? LastDrawList { get; private set; }

    /// <summary>Advances the fake real-time clock; the engine's frame uses the same step.</summary>
    public void AdvanceClock(double seconds) => clock += seconds;

    /// <summary>A touch event for the next frame, in window pixels.</summary>
    public void QueueTouch(int fingerId, Vector2 screenPosition, TouchPhase phase) => queuedTouches.Add(new Touch(fingerId, screenPosition, phase));

    /// <summary>A touch event for the next frame, in view pixels (what <see cref="Screen.width"/> measures).</summary>
    public void QueueViewTouch(int fingerId, Vector2 viewPosition, TouchPhase phase) => QueueTouch(fingerId, ViewToWindow(viewPosition), phase);

    /// <summary>A touch event for the next frame at a world point seen through the main camera.</summary>
    public void QueueWorldTouch(int fingerId, Vector3 world, TouchPhase phase) => QueueViewTouch(fingerId, WorldToView(world), phase);

    /// <summary>A touch event for a later frame: 0 is the next frame, 1 the one after, ...</summary>
    public void ScheduleTouch(int framesFromNow, int fingerId, Vector2 viewPosition, TouchPhase phase) =>
        scheduled.Add((polls + Math.Max(0, framesFromNow), new Touch(fingerId, ViewToWindow(viewPosition), phase)));

    /// <summary>
    /// Scripts a finger going down at <paramref name="from"/> (view pixels) on the next frame, moving in
    /// equal steps to <paramref name="to"/> over <paramref name="moveFrames"/> frames and, when asked,
    /// lifting on the frame after. Returns the number of frames the script takes.
    /// </summary>
    public int ScriptDrag(int fingerId, Vector2 from, Vector2 to, int moveFrames, bool lift = true)
    {
        ScheduleTouch(0, fingerId, from, TouchPhase.Began);
        for (int i = 1; i <= moveFrames; i++) ScheduleTouch(i, fingerId, Vector2.LerpUnclamped(from, to, (float)i / moveFrames), TouchPhase.Moved);
        if (lift) ScheduleTouch(moveFrames + 1, fingerId, to, TouchPhase.Ended);
        return moveFrames + (lift ? 2 : 1);
    }

    /// <summary>A key event for the next frame, stamped with the clock at that frame's poll.</summary>
    public void QueueKey(KeyCode key, bool down) => queuedKeys.Add((key, down, null));

    /// <summary>A key event for the next frame that happened at <paramref name="realTime"/> on the fake clock.</summary>
    public void QueueKey(KeyCode key, bool down, double realTime) => queuedKeys.Add((key, down, realTime));

    /// <summary>Whether the window has the focus; a test takes it away to act out switching to another program.</summary>
    public bool Focused { get; set; } = true;

    public void PollInput(InputFrame frame)
    {
        int keep = 0;
        for (int i = 0; i < scheduled.Count; i++)
        {
            if (scheduled[i].frame <= polls) frame.touches.Add(scheduled[i].touch);
            else scheduled[keep++] = scheduled[i];
        }
        scheduled.RemoveRange(keep, scheduled.Count - keep);
        polls++;
        frame.touches.AddRange(queuedTouches);
        queuedTouches.Clear();
        for (int i = 0; i < queuedKeys.Count; i++)
        {
            (KeyCode key, bool down, double? time) = queuedKeys[i];
            if (down) { if (!held.Add(key)) continue; frame.keysPressed.Add(key); }
            else if (held.Remove(key)) frame.keysReleased.Add(key);
            else continue;
            frame.keyEvents.Add(new KeyEvent(key, down, time ?? clock));
        }
        queuedKeys.Clear();
        frame.keysDown.Clear();
        foreach (KeyCode k in held) frame.keysDown.Add(k);
        frame.focused = Focused;
        frame.mousePresent = MousePosition.HasValue;
        frame.mousePosition = MousePosition ?? Vector2.zero;
        frame.mouseScrollDelta = queuedScroll;
        queuedScroll = Vector2.zero;
    }

    public void Present(DrawList drawList)
    {
        PresentedFrames++;
        LastDrawList = drawList;
    }

    static Vector2 ViewToWindow(Vector2 view)
    {
        Rect v = Screen.viewport;
        return new Vector2(view.x + v.x, view.y + v.y);
    }

    static Vector2 WorldToView(Vector3 world)
    {
        Camera? cam = Camera.main;
        if (cam is null) { Log.Warning("No camera: a world touch is taken as view pixels."); return world; }
        return cam.WorldToScreenPoint(world);
    }
}
