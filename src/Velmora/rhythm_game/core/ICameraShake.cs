namespace Velmora.GuitarGame.Game;

/// <summary>The camera shake that follows misses and bonus streaks.</summary>
public interface ICameraShake
{
    void Shake(float shakeTime, float shakeAmount, float decreaseFactor);
    void CancelShake();
}
