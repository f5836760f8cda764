using BenchmarkDotNet.Attributes;
using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Benchmarks;

/// <summary>
/// The rhythm game's views over a game in play, apart from the guitar: <see cref="SteadySecond"/> is a second
/// of the song clock moving the progress bar with the streak counter, the multiplier badge and three
/// power-ups on show; <see cref="PlayedSecond"/> adds ten hits (score, hit rate, streak, multiplier bar).
/// </summary>
[MemoryDiagnoser]
public class PresentationBenchmarks
{
    const string SCENE = "PresentationBench";

    BenchApp app = null!;
    HeadlessPlatform platform = null!;
    Engine engine = null!;
    GameModel model = null!;
    double clock;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp("presentation");
        platform = app.Platform;
        engine = app.Engine;
        GamePresentationParts parts = null!;
        SceneManager.Register(SCENE, () =>
        {
            Screen.orientation = ScreenOrientation.Portrait;
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0f, 0f, -10f);
            parts = GamePresentationScene.Build(cam.AddComponent<Camera>(), new GameObject("Guitar").transform);
        });
        engine.LoadSceneNow(SCENE);
        model = GameManager.Instance.LoadSampleGameModel()!;
        model.TrackLength = 1000f;
        parts.hud.SetGameModel(model);
        parts.streakCounter.SetGameModel(model);
        parts.scoreBonusCounter.SetGameModel(model);
        parts.gameView.SetGameModel(model);
        model.GameState = GameModel.GameStates.Run;
        model.ScoreBonusMultiplier = 3;
        model.StreakCount = 12;
        for (int i = 0; i < 3; i++) parts.powerUpsController.AddPowerUp((GameModel.PowerUpType)i);
        for (int i = 0; i < 180; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    void Step()
    {
        clock += 1.0 / 60;
        model.TrackTime = clock;
        platform.AdvanceClock(1f / 60f);
        engine.Frame(1f / 60f);
    }

    [Benchmark]
    public void SteadySecond()
    {
        for (int i = 0; i < 60; i++) Step();
    }

    [Benchmark]
    public void PlayedSecond()
    {
        for (int i = 0; i < 60; i++)
        {
            if (i % 6 == 0)
            {
                model.Score += 30;
                model.HitGoodCount++;
                model.HitTotalCount++;
                // Within one bonus streak, so no burst restarts the counter's animation.
                model.StreakCount = model.StreakCount % 4 + 1;
                model.ScoreBonusProgress = (model.ScoreBonusProgress + 0.1f) % 1f;
            }
            Step();
        }
    }
}
