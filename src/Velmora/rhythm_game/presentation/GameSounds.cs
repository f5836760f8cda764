using Velmora.Platform;

namespace Velmora.GuitarGame;

/// <summary>The interface sounds the presentation plays: button clicks, result stings and the lightning.</summary>
public static class GameSounds
{
    public static void Click() { }

    /// <summary>Plays a clip on the interface source, replacing what it plays.</summary>
    public static void Play(AudioClip? clip) { }

    /// <summary>Plays a clip once on top of what the interface source plays.</summary>
    public static void PlayOneShot(AudioClip? clip) { }

    public static void LightningOneShot() { }
}
