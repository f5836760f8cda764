using BenchmarkDotNet.Attributes;
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Benchmarks;

/// <summary>
/// Solo mode under load: three strings shaking after a strike, the fourth pulled and quivering, ten note
/// names rising. <see cref="SteadyFrame"/> runs frames of a hundred-thousandth of a second so that the load
/// stays as it is for every measured frame (shakes and rises advance by frame time); <see cref="PlayedSecond"/>
/// is a real second at 60 frames per second that starts with the strikes, the pull and the names.
/// </summary>
[MemoryDiagnoser]
public class SoloBenchmarks
{
    const float FROZEN_DT = 1e-5f;
    HeadlessPlatform platform = null!;
    Engine engine = null!;
    BenchApp app = null!;
    SoloModeStringsTouch touch = null!;
    GuitarModel model = null!;
    Camera cam = null!;
    readonly FretTouchResult note = new(1, 5);

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp("solo");
        platform = app.Platform;
        engine = app.Engine;
        engine.LoadSceneNow(SoloModeScene.NAME);
        for (int i = 0; i < 120; i++) Step(1f / 60f);
        touch = Velmora.Platform.Object.FindObjectOfType<SoloModeStringsTouch>()!;
        model = Velmora.Platform.Object.FindObjectOfType<GuitarModel>()!;
        cam = Camera.main!;
        FxSettingsManager.fxLevel = FxSettingsManager.FxLevels.AllOn;
        Load();
        for (int i = 0; i < 200; i++) SteadyFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        app.Dispose();
    }

    void Step(float dt)
    {
        platform.AdvanceClock(dt);
        engine.Frame(dt);
    }

    /// <summary>Strikes three strings, pulls the fourth and sends ten note names up.</summary>
    void Load()
    {
        float x = cam.transform.position.x;
        for (int s = 0; s < 3; s++) touch.strings[s].SoloModeTouch(new Vector3(x - 2f + s, touch.strings[s].RestY(x), 0f));
        GuitarString pulled = touch.strings[3];
        pulled.StringPull(new Vector3(x + 1f, pulled.RestY(x + 1f) + 0.4f, 0f));
        for (int i = 0; i < 10; i++)
        {
            GameObject hint = ObjectPool.Spawn(model.fretNameInfo!, null, new Vector3(x - 5f + i, -2f + 0.3f * i, -8f));
            hint.GetComponent<FretNameInfo>()!.Init(note);
        }
    }

    [Benchmark]
    public void SteadyFrame() => Step(FROZEN_DT);

    [Benchmark]
    public void PlayedSecond()
    {
        touch.strings[3].Release();
        Load();
        for (int i = 0; i < 60; i++) Step(1f / 60f);
    }
}
