using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.UI;
using Velmora.Platform;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.RhythmGame.Presentation;

/// <summary>
/// The game scene as the program starts it (<c>--scene DemoGuitar</c>), with its views, camera, guitar and
/// game controller found in it; the session is the scene's own.
/// </summary>
public sealed class PresentationHost : IDisposable
{
    public TestHost Host { get; }
    public GamePresentationParts Parts { get; private set; } = null!;
    public GameController Controller { get; private set; } = null!;
    public GameModel Model => Controller.Model!;
    public Camera Camera { get; private set; } = null!;
    public Transform Guitar { get; private set; } = null!;
    public GameView View => Parts.gameView;

    /// <param name="bigScreen">
    /// the tablet layout: the program has no switch for it on the desktop, so it is set and the scene opened
    /// again, as a tablet's start would have it before the scene
    /// </param>
    public PresentationHost(int width = 1280, int height = 720, bool bigScreen = false)
    {
        Host = TestHost.StartProgram(DemoGuitarScene.NAME, width: width, height: height);
        if (bigScreen) GamePresentation.IsBigScreen = true;
        if (bigScreen) OpenAgain();
        else FindScene();
    }

    /// <summary>Opens the game scene again, as the program does for the game it is given (the current game model).</summary>
    public void OpenAgain()
    {
        Host.LoadScene(DemoGuitarScene.NAME);
        FindScene();
    }

    void FindScene()
    {
        Controller = Object.FindObjectOfType<GameController>()!;
        Camera = Camera.main!;
        Guitar = Object.FindObjectOfType<GuitarController>()!.transform;
        Parts = new GamePresentationParts
        {
            gameView = Object.FindObjectOfType<GameView>(true)!,
            hud = Object.FindObjectOfType<HUDController>(true)!,
            streakCounter = Object.FindObjectOfType<StreakCounter>(true)!,
            scoreBonusCounter = Object.FindObjectOfType<ScoreBonusCounter>(true)!,
            powerUpsController = Object.FindObjectOfType<PowerUpsController>(true)!,
            layout = Object.FindObjectOfType<GameViewLayout>(true)!,
            cameraController = Object.FindObjectOfType<CameraController>(true),
            backgroundController = Object.FindObjectOfType<BackgroundController>(true),
            shaker = Object.FindObjectOfType<ObjectShaker>(true),
        };
    }

    /// <summary>Steps until the song runs (past the count-in).</summary>
    public void RunGame(float limit = 30f)
    {
        for (float t = 0; !(Controller.IsGameRun && Model.GameState == GameModel.GameStates.Run); t += 1f / 60f)
        {
            Assert.True(t < limit, "the game did not run within " + limit + " s");
            Host.Step();
        }
    }

    /// <summary>
    /// The ! checks nothing: a path that finds no object throws here.
    /// </summary>
    public T Find<T>(string path) where T : class => GameObject.Find(path)!.GetComponent<T>()!;

    public void Dispose() => Host.Dispose();
}
