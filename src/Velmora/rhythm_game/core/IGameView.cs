namespace Velmora.GuitarGame.Game;

/// <summary>
/// The game's views as the session drives them: the run view, pause view, power-ups picker, level
/// title, count-in and the result views. The scene's presentation implements it.
/// </summary>
public interface IGameView
{
    void InitView(GameController controller);
    void SetGameModel(GameModel model);
    void ShowGameRunView();
    void ShowPauseView();
    void ShowPowerUpsPicker();
    void HidePowerUpsPicker();
    void ShowLevelTitle();
    void HideLevelTitle();
    void ShowGameWinView();
    /// <summary>Shows the new-record pop-up; <paramref name="onWillHide"/> runs once as it is about to hide.</summary>
    void ShowNewRecordView(Action onWillHide);
    /// <summary>Shows the perfect-game pop-up; <paramref name="onWillHide"/> runs once as it is about to hide.</summary>
    void ShowPerfectView(Action onWillHide);
    void ShowGameOverView();
    ICountInView? CountInView { get; }
}

/// <summary>The count-in: "3", "2", "1" over the guitar; it plays its tick and blocks touches while shown.</summary>
public interface ICountInView
{
    void SetLabelTest(string text);
    void Show(bool animate);
    void Hide(bool animate);
}

/// <summary>The heads-up display of score, hit rate and progress.</summary>
public interface IHudController
{
    void SetGameModel(GameModel model);
}

/// <summary>The streak counter with its bonus animation.</summary>
public interface IStreakCounter
{
    void SetGameModel(GameModel model);
    void Init();
    void StopBonusAnimation();
    void Hide(bool animate);
}

/// <summary>The score-bonus (multiplier) counter.</summary>
public interface IScoreBonusCounter
{
    void SetGameModel(GameModel model);
}

/// <summary>The power-ups: granted by bonus streaks, used by a swipe (or Space), cleared for a new game.</summary>
public interface IPowerUpsController : IPowerUps
{
    void ClearPowerUps();
    void UsePowerUp();
    /// <summary>The session whose time, lanes and score a used power-up acts on.</summary>
    void SetSession(IGameSession session);
}

/// <summary>The scene's background, which shows the song's picture.</summary>
public interface IGameBackground
{
    void LoadBg(string atlasName, string spriteName);
}

/// <summary>The alert pop-up that escape closes.</summary>
public interface IAlertView
{
    void CloseAlert();
}
