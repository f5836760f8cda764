using BenchmarkDotNet.Attributes;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Benchmarks;

/// <summary>
/// Chord mode under load: the four strings shaking after a strum with their note names shown.
/// <see cref="SteadyFrame"/> runs frames of a hundred-thousandth of a second so the load stays as it is;
/// <see cref="StrummedHalfSecond"/> is a strum across all four strings (four plays, strikes and names) and
/// the half second at 60 fps in which the names show and go back to their pool; <see cref="MutedStrum"/> is
/// the muted strum's tenth of a second at 60 fps.
/// </summary>
[MemoryDiagnoser]
public class ChordModeBenchmarks
{
    const float FROZEN_DT = 1e-5f;
    HeadlessPlatform platform = null!;
    Engine engine = null!;
    BenchApp app = null!;
    ChordsModeController controller = null!;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp("chord");
        platform = app.Platform;
        engine = app.Engine;
        engine.LoadSceneNow(ChordModeScene.NAME);
        for (int i = 0; i < 120; i++) Step(1f / 60f);
        controller = Velmora.Platform.Object.FindObjectOfType<ChordsModeController>()!;
        ChordsManager chords = GameManager.Instance!.ChordsManager!;
        chords.ActiveChord = chords.GetChord("F;;1");
        Strum();
        for (int i = 0; i < 200; i++) SteadyFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    void Step(float dt)
    {
        platform.AdvanceClock(dt);
        engine.Frame(dt);
    }

    void Strum()
    {
        for (int s = 0; s < 4; s++) controller.PlayString(s, new Vector2(-3f, controller.StringsTouchPos[s].y), true, false);
    }

    [Benchmark]
    public void SteadyFrame() => Step(FROZEN_DT);

    [Benchmark]
    public void StrummedHalfSecond()
    {
        Strum();
        for (int i = 0; i < 31; i++) Step(1f / 60f);
    }

    [Benchmark]
    public void MutedStrum()
    {
        controller.SuppressStrings(true);
        for (int i = 0; i < 7; i++) Step(1f / 60f);
        controller.SuppressStrings(false);
    }
}
