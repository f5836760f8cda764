using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// Runs the rhythm game in its scene. The scoring rules are in <c>GameController.Scoring.cs</c>; the
/// collaborators it drives are reached through small interfaces that the scene's views implement.
/// </summary>
public partial class GameController : Component
{
    /// <summary>Scene data: the sounds of the clear-way and double-score power-ups.</summary>
    public AudioClip? powerupClearWaySound;
    public AudioClip? powerupDoubleScoreSound;

    GameModel? gameModel;

    /// <summary>Next chart entry to spawn.</summary>
    int noteIndex;

    IGameSoundEffects? soundFxController;
    ICameraShake? mainCameraShake;
    IGameGuitar? guitarController;
    IPowerUps? powerUpsController;
    IFxSoundPlayer? audioUtils;
    IGameTracks? tracks;

    public GameModel? Model => gameModel;

    /// <summary>Connects the views and players the scoring drives; any of them may be absent.</summary>
    public void SetCollaborators(IGameGuitar? guitar, IGameSoundEffects? soundEffects, ICameraShake? cameraShake,
        IPowerUps? powerUps, IFxSoundPlayer? fxSoundPlayer, IGameTracks? gameTracks)
    {
        guitarController = guitar;
        soundFxController = soundEffects;
        mainCameraShake = cameraShake;
        powerUpsController = powerUps;
        audioUtils = fxSoundPlayer;
        tracks = gameTracks;
    }

    /// <summary>Makes the model the one being played and starts its scoring afresh.</summary>
    public void SetGameModel(GameModel model)
    {
        gameModel = model;
        ResetScoringState();
    }

    /// <summary>The next chart entry still to be spawned.</summary>
    public int NoteIndex { get => noteIndex; set => noteIndex = value; }
}
