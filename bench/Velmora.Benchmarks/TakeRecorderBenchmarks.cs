using BenchmarkDotNet.Attributes;
using Velmora.Platform;
using Velmora.Recording;

namespace Velmora.Benchmarks;

/// <summary>
/// The render path while a take records: each 256-frame block goes through the take's tap into its ring
/// (the disk is written by the recorder's own thread). Must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 5)]
public class TakeRecorderBenchmarks
{
    OfflineAudioOutput output = null!;
    TakeRecorder take = null!;
    string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));
        KeyValueStore.UseFolder(folder);
        Engine.Boot(new HeadlessPlatform());
        output = new OfflineAudioOutput(followClock: false) { CaptureEnabled = false };
        AudioEngine.Install(output);
        take = TakeRecorder.Start(DateTime.Now)!;
        for (int i = 0; i < 200; i++) output.Render(256);
    }

    [Benchmark]
    public void RenderBlockIntoTake() => output.Render(256);

    [GlobalCleanup]
    public void Cleanup()
    {
        take.Stop();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
