/*
 * Builds the game's views in a small scene of their own, so that a test can drive them without a
 * game controller. The constructor starts the engine, registers and loads the scene, takes the
 * sample level's model from GameManager and hands it to the session and the views. FakeSession
 * stands where the controller would: it notes the views' requests, and for pausing, resuming,
 * saving and the power-up toggles it also changes the model or calls GameManager.
 */
using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.UI;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Presentation;

/// <summary>
/// A view unit test's stand: the views alone on a hand-made camera and guitar stand-in, driven by the demo
/// level's model and a recording session in place of the game controller. The game as the program builds
/// it is <see cref="PresentationHost"/>.
/// </summary>
public sealed class ViewUnitHost : IDisposable
{
    public const string SCENE = "ViewUnitTest";

    public RhythmGameHost Game { get; }
    public TestHost Host => Game.Host;
    public GamePresentationParts Parts { get; private set; } = null!;
    public GameModel Model { get; private set; } = null!;
    public FakeSession Session { get; } = new();
    public Camera Camera { get; private set; } = null!;
    public Transform Guitar { get; private set; } = null!;

    public ViewUnitHost(int width = 1280, int height = 720, bool bigScreen = false, Action? beforeScene = null)
    {
        Game = new RhythmGameHost(width, height);
        // Runs when the engine is up but no view exists yet, the one point where a test can change
        // what the views read while being built.
        beforeScene?.Invoke();
        // Only stores the builder. It runs inside LoadScene, so Camera, Guitar and Parts are null
        // until then.
        SceneManager.Register(SCENE, () =>
        {
            Screen.orientation = ScreenOrientation.Portrait;
            // Has to be set before Build, which lays out the views for the chosen screen.
            GamePresentation.IsBigScreen = bigScreen;
            // The tag is what lets Camera.main find this camera.
            var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
            camObject.transform.position = new Vector3(0f, 0f, -10f);
            Camera = camObject.AddComponent<Camera>();
            Camera.orthographic = false;
            Guitar = new GameObject("Guitar").transform;
            Parts = GamePresentationScene.Build(Camera, Guitar);
        });
        Host.LoadScene(SCENE);
        Model = GameManager.Instance.LoadSampleGameModel()!;
        // The session gets its model and power-ups before InitView, so a view that asks for them
        // while starting finds them.
        Session.Model = Model;
        Session.PowerUps = Parts.powerUpsController;
        Parts.gameView.InitView(Session);
        GiveModel(Model);
        Model.ScoreBonusMultiplier = 1;
        // One frame is run so that a test starts with views that have been through an update.
        Host.Step();
    }

    /// <summary>
    /// Hands one model to the session and the views together; changing only one side would let a
    /// pause alter a model that the views do not show. GameManager's current game is left as it is.
    /// </summary>
    public void GiveModel(GameModel model)
    {
        Model = model;
        Session.Model = model;
        Parts.gameView.SetGameModel(model);
        Parts.hud.SetGameModel(model);
        Parts.streakCounter.SetGameModel(model);
        Parts.scoreBonusCounter.SetGameModel(model);
    }

    public GameView View => Parts.gameView;

    /// <summary>
    /// A path that leads to no object throws here, since the exclamation mark only quiets the
    /// compiler.
    /// </summary>
    public T Find<T>(string path) where T : class => GameObject.Find(path)!.GetComponent<T>()!;

    public void Dispose() => Game.Dispose();
}

/// <summary>The session's side of the views: records what they asked and does what the game controller would.</summary>
public sealed class FakeSession : IGameSession
{
    /// <summary>
    /// Kept in the order of the calls, so a test can check the sequence too.
    /// </summary>
    public readonly List<string> Calls = new();
    public GameModel? Model;
    public PowerUpsController? PowerUps;

    /// <summary>
    /// The request is noted even without a model; the state changes only when there is one.
    /// </summary>
    public void PauseGame() { Calls.Add("PauseGame"); if (Model is not null) Model.GameState = GameModel.GameStates.Pause; }
    public void ResumeGame() { Calls.Add("ResumeGame"); if (Model is not null) Model.GameState = GameModel.GameStates.Run; }
    public void StartNewGame() => Calls.Add("StartNewGame");
    public void PlayNextLevel() => Calls.Add("PlayNextLevel");
    public void BackToMenu() => Calls.Add("BackToMenu");
    public void BackToSongList() => Calls.Add("BackToSongList");
    public void CloseAlert() => Calls.Add("CloseAlert");
    public bool RecordsProgress => true;

    public void SaveCurrentGameProgress()
    {
        Calls.Add("SaveCurrentGameProgress");
        // Goes to the real manager, so a win shown on this host changes the progress and is
        // stored.
        if (Model is not null) GameManager.Instance.SaveGameProgressForGame(Model);
    }

    /// <summary>
    /// The arguments become part of the entry, for example "SetTimeSlow(True, False)".
    /// </summary>
    public void SetTimeSlow(bool value, bool animate) => Calls.Add(FormattableString.Invariant($"SetTimeSlow({value}, {animate})"));
    public void SetDoubleScorePowerUp(bool value) => Calls.Add(FormattableString.Invariant($"SetDoubleScorePowerUp({value})"));
    public void UseClearWayPowerUp() => Calls.Add("UseClearWayPowerUp");

    /// <summary>
    /// The toggles go straight to the manager and leave no entry in Calls.
    /// </summary>
    public void ToggleIsSlowTimeAvailable() => GameManager.Instance.TogglePowerUpAvailable(GameModel.PowerUpType.SlowTime, Model);
    public void ToggleIsClearWayAvailable() => GameManager.Instance.TogglePowerUpAvailable(GameModel.PowerUpType.ClearWay, Model);
    public void ToggleIsDoubleScoreAvailable() => GameManager.Instance.TogglePowerUpAvailable(GameModel.PowerUpType.DoubleScore, Model);

    /// <summary>
    /// Matches the whole entry, so a call with arguments is counted only when they are spelled out
    /// as recorded.
    /// </summary>
    public int Count(string call) => Calls.FindAll(c => c == call).Count;
}
