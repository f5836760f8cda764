using BenchmarkDotNet.Attributes;
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Benchmarks;

/// <summary>
/// What the per-touch and per-frame helpers cost: a pooled hint spawned and recycled, a settings read in a
/// touch handler, the frame-rate text at a steady rate, and the fret wire lookup.
/// </summary>
[MemoryDiagnoser]
public class UtilsBenchmarks
{
    Engine engine = null!;
    GameObject template = null!;
    Settings settings = null!;
    GuitarModel model = null!;
    string dataFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "velmora-bench-utils-" + Environment.ProcessId);
        Directory.CreateDirectory(dataFolder);
        Log.ClearSinks();
        VelmoraApp.Install();
        engine = Runtime.Start(new HeadlessPlatform(1280, 720), new RuntimeOptions { DataFolder = dataFolder });
        template = new GameObject("Hint");
        template.AddComponent<SpriteRenderer>();
        ObjectPool.CreatePool(template, 8);
        settings = new Settings();
        settings.ResetSettings();
        model = new GameObject("Guitar").AddComponent<GuitarModel>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Stop();
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void SpawnAndRecycle()
    {
        GameObject hint = ObjectPool.Spawn(template, new Vector3(1, 2, 0));
        ObjectPool.Recycle(hint);
    }

    [Benchmark]
    public bool ReadSettings() =>
        settings.GetBoolValue(Settings.SettingsValuesNames.Vibrations) | settings.GetIntValue(Settings.SettingsValuesNames.Tempo) > 0
        | settings.GetFloatValue(Settings.SettingsValuesNames.GuitarVolume) > 0;

    [Benchmark]
    public string FrameRateText() => FpsText.Format(16.6667f, 60f);

    [Benchmark]
    public float FretWire() => model.FretsScreenPositionsX[11];
}
