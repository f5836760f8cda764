using BenchmarkDotNet.Attributes;
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Benchmarks;

/// <summary>
/// The shell's frames once the start has settled: an idle frame of a stand-in scene with its buttons and
/// back-key watcher, and the two frames of a tap (press, release and click) on a push button.
/// </summary>
[MemoryDiagnoser]
public class ShellBenchmarks
{
    HeadlessPlatform platform = null!;
    Engine engine = null!;
    BenchApp app = null!;
    Vector2 buttonPoint;
    int clicks;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp("shell");
        platform = app.Platform;
        engine = app.Engine;
        engine.LoadSceneNow(SplashScreenScene.NAME);
        for (int i = 0; i < 10; i++) Step();

        UIButtonClick button = ShellStage.Button<UIButtonClick>("BenchButton", "Tap", new Vector3(0f, -3.5f, 0f));
        UIBaseButton.ButtonClicked += (_, _) => clicks++;
        Vector3 screen = Camera.main!.WorldToScreenPoint(button.transform.position);
        buttonPoint = new Vector2(screen.x, screen.y);
        for (int i = 0; i < 10; i++) { IdleFrame(); TapFrames(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        app.Dispose();
    }

    void Step()
    {
        platform.AdvanceClock(1 / 60.0);
        engine.Frame(1f / 60f);
    }

    [Benchmark]
    public void IdleFrame() => Step();

    [Benchmark]
    public int TapFrames()
    {
        platform.QueueTouch(0, buttonPoint, TouchPhase.Began);
        Step();
        platform.QueueTouch(0, buttonPoint, TouchPhase.Ended);
        Step();
        return clicks;
    }
}
