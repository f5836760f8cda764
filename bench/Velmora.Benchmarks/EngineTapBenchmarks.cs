/*
 * Drives a repeated tap through the engine's touch path on a grid of 40 buttons, only one of which
 * is hit. Each Step queues one touch phase, advances the clock and runs a frame, so a full tap
 * takes two steps. The frame counter carries over between calls and decides the phase, which makes
 * TapFrame's mean the average of a press frame and a release frame.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Platform;

namespace Velmora.Benchmarks;

/// <summary>
/// Frames of taps on a button: a finger goes down on one frame and up on the next, through press, release
/// and pan gestures and pointer down, up and click handlers. Taps must allocate nothing once warmed up.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 5)]
public class EngineTapBenchmarks
{
    sealed class ClickCounter : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public int clicks;
        public void OnPointerDown(PointerEventData e) { }
        public void OnPointerUp(PointerEventData e) { }
        public void OnPointerClick(PointerEventData e) => clicks++;
    }

    HeadlessPlatform platform = null!;
    Engine engine = null!;
    ClickCounter counter = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        platform = new HeadlessPlatform(1280, 720);
        engine = Engine.Boot(platform);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        // Eight columns by five rows, two units apart: button 9 sits at (-6, -2). At 1.5 units
        // wide the buttons leave gaps, so a touch at one centre meets no neighbour.
        for (int i = 0; i < 40; i++)
        {
            var button = new GameObject("Button" + i);
            button.transform.position = new Vector3(-8 + (i % 8) * 2, -4 + (i / 8) * 2, 0);
            button.AddComponent<BoxCollider2D>().size = new Vector2(1.5f, 1.5f);
            button.AddComponent<SpriteRenderer>().size = new Vector2(1.5f, 1.5f);
            button.AddComponent<PressGesture>().Pressed += OnGesture;
            button.AddComponent<ReleaseGesture>().Released += OnGesture;
            button.AddComponent<PanGesture>().Panned += OnGesture;
            ClickCounter c = button.AddComponent<ClickCounter>();
            if (i == 0) counter = c;
        }
        // An even count ends on a press, so the first measured frame is the matching release.
        for (int i = 0; i < 200; i++) Step();
    }

    /// <summary>
    /// Does nothing, but gives each gesture event a subscriber to call.
    /// </summary>
    static void OnGesture(object? sender, EventArgs e) { }

    void Step()
    {
        frame++;
        // Aims at Button0, at world (-8, -4), counting 72 pixels a unit from the view's centre:
        // the touch lands at (64, 72).
        platform.QueueViewTouch(0, new Vector2(640 - 8 * 72, 360 - 4 * 72), frame % 2 == 0 ? TouchPhase.Began : TouchPhase.Ended);
        platform.AdvanceClock(1.0 / 60);
        engine.Frame(1f / 60f);
    }

    [Benchmark]
    public int TapFrame()
    {
        Step();
        return counter.clicks;
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Stop();
}
