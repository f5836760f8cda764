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
    string dataFolder = "";
    Vector2 buttonPoint;
    int clicks;

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "velmora-bench-shell-" + Environment.ProcessId);
        Directory.CreateDirectory(dataFolder);
        platform = new HeadlessPlatform(1280, 720);
        VelmoraApp.Install();
        engine = Runtime.Start(platform, new RuntimeOptions
        {
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            DataFolder = dataFolder,
            Mute = true,
        });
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
        engine.Stop();
        Directory.Delete(dataFolder, recursive: true);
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
