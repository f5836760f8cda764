using BenchmarkDotNet.Attributes;
using Velmora.Guitar;
using Velmora.Metronome;
using Velmora.Platform;

namespace Velmora.Benchmarks;

/// <summary>
/// The metronome ticking in Solo mode at 240 BPM: <see cref="TickingSecond"/> is a second at 60 frames per
/// second, four clicks queued and four flashes of the icon; <see cref="TempoChangeThenHalfSecond"/> is one
/// tempo change while playing, which stops the eight queued clicks and queues eight again.
/// </summary>
[MemoryDiagnoser]
public class MetronomeBenchmarks
{
    HeadlessPlatform platform = null!;
    Engine engine = null!;
    BenchApp app = null!;
    MetronomGUIController metronome = null!;
    MetronomeSlider tempo = null!;
    bool faster;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp("metronome");
        platform = app.Platform;
        engine = app.Engine;
        engine.LoadSceneNow(SoloModeScene.NAME);
        for (int i = 0; i < 120; i++) Step(1f / 60f);
        metronome = Velmora.Platform.Object.FindObjectOfType<MetronomGUIController>()!;
        tempo = metronome.transform.Find("MetronomeGUI/TapVolume_Side/SliderTempo")!.gameObject.GetComponent<MetronomeSlider>()!;
        tempo.value = 240;
        metronome.TogglePlay();
        for (int i = 0; i < 300; i++) Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    void Step(float dt)
    {
        platform.AdvanceClock(dt);
        engine.Frame(dt);
    }

    [Benchmark]
    public void TickingSecond()
    {
        for (int i = 0; i < 60; i++) Step(1f / 60f);
    }

    [Benchmark]
    public void TempoChangeThenHalfSecond()
    {
        faster = !faster;
        tempo.value = faster ? 239 : 240;
        // Past the half-second lock, so every call restarts at once.
        for (int i = 0; i < 31; i++) Step(1f / 60f);
    }
}
