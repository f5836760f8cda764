namespace Velmora.GuitarGame.Game;

/// <summary>Receives the power-ups that bonus streaks grant.</summary>
public interface IPowerUps
{
    void AddPowerUp(GameModel.PowerUpType type);
}
