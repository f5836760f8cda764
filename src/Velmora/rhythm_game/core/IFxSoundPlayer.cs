using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>The interface sound player that plays the power-up sounds.</summary>
public interface IFxSoundPlayer
{
    void PlayFxSound(AudioClip clip);
}
