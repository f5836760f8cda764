namespace Velmora.GuitarGame.Game;

/// <summary>What the game's views ask of the session that runs the game: its buttons and the power-ups.</summary>
public interface IGameSession
{
    void PauseGame();
    void ResumeGame();
    void StartNewGame();
    void PlayNextLevel();
    void BackToMenu();
    /// <summary>Leaves the game for the song list, to choose another song or take.</summary>
    void BackToSongList();
    void SaveCurrentGameProgress();
    /// <summary>Whether this game goes into the player's progress (not one the autoplayer played, not a take): only then is a best a record.</summary>
    bool RecordsProgress { get; }
    /// <summary>What the win view says of a practice run ("Practice · 50 %"); none for a real run.</summary>
    string? PracticeLabel => null;
    void CloseAlert();
    void SetTimeSlow(bool value, bool animate);
    void SetDoubleScorePowerUp(bool value);
    void UseClearWayPowerUp();
    void ToggleIsSlowTimeAvailable();
    void ToggleIsClearWayAvailable();
    void ToggleIsDoubleScoreAvailable();
}
