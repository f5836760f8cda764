namespace Velmora.GuitarGame.Game;

/// <summary>The sound effects of play that the scoring triggers.</summary>
public interface IGameSoundEffects
{
    void PlayMistakeSound();
    void PlayCrowdSound();
}
