using Velmora.Platform;

namespace Velmora.GuitarGame;

/// <summary>The interface sounds the game's views play, through the interface sound player.</summary>
public static class GameUiSounds
{
    public static void Click() => AudioUtils.Instance.PlayBtnClickSound();

    /// <summary>Plays a clip on the interface source, replacing what it plays.</summary>
    public static void Play(AudioClip? clip)
    {
        if (clip is not null) AudioUtils.Instance.PlayFxSound(clip);
    }

    /// <summary>Plays a clip once on top of what the interface source plays.</summary>
    public static void PlayOneShot(AudioClip? clip)
    {
        if (clip is not null) AudioUtils.Instance.PlayOneShotFxSound(clip);
    }

    public static void LightningOneShot() => AudioUtils.Instance.PlayOneShotLightningSound();
}
