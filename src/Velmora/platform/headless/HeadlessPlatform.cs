namespace Velmora.Platform;

/// <summary>
/// A platform without window or device: the caller steps a fake clock, queues touches and keys,
/// and reads what the frame drew. Used by tests, benchmarks and --headless.
/// </summary>
public sealed class HeadlessPlatform : IPlatformBackend
{
    readonly List<Touch> queuedTouches = new();
    readonly List<(KeyCode key, bool down)> queuedKeys = new();
    readonly HashSet<KeyCode> held = new();
    double clock;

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

    /// <summary>Frames presented so far, and the size of the last draw list.</summary>
    public int PresentedFrames { get; private set; }
    public DrawList? LastDrawList { get; private set; }

    /// <summary>Advances the fake real-time clock; the engine's frame uses the same step.</summary>
    public void AdvanceClock(double seconds) => clock += seconds;

    public void QueueTouch(int fingerId, Vector2 screenPosition, TouchPhase phase) => queuedTouches.Add(new Touch(fingerId, screenPosition, phase));

    public void QueueKey(KeyCode key, bool down) => queuedKeys.Add((key, down));

    public void PollInput(InputFrame frame)
    {
        frame.touches.AddRange(queuedTouches);
        queuedTouches.Clear();
        foreach ((KeyCode key, bool down) in queuedKeys)
        {
            if (down) { if (held.Add(key)) frame.keysPressed.Add(key); }
            else if (held.Remove(key)) frame.keysReleased.Add(key);
        }
        queuedKeys.Clear();
        frame.keysDown.Clear();
        frame.keysDown.UnionWith(held);
    }

    public void Present(DrawList drawList)
    {
        PresentedFrames++;
        LastDrawList = drawList;
    }
}
