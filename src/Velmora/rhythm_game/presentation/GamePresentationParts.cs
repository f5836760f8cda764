using Velmora.GuitarGame.UI;

namespace Velmora.GuitarGame.Game;

/// <summary>The presentation's pieces in a built game scene, for the session to drive.</summary>
public sealed class GamePresentationParts
{
    public GameView gameView = null!;
    public HUDController hud = null!;
    public StreakCounter streakCounter = null!;
    public ScoreBonusCounter scoreBonusCounter = null!;
    public PowerUpsController powerUpsController = null!;
    public GameViewLayout layout = null!;
    public CameraController? cameraController;
    public BackgroundController? backgroundController;
    public ObjectShaker? shaker;
}
