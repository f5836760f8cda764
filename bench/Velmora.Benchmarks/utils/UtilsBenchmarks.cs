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
    BenchApp app = null!;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp("utils");
        engine = app.Engine;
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
        app.Dispose();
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
