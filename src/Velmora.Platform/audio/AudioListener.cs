namespace Velmora.Platform;

/// <summary>The ears of the scene: the global pause and volume of everything that sounds.</summary>
public sealed class AudioListener : Component
{
    /// <summary>
    /// Pauses every voice except those of sources with <see cref="AudioSource.ignoreListenerPause"/>;
    /// paused voices resume from the sample where they stopped.
    /// </summary>
    public static bool pause
    {
        get => AudioEngine.Current.ListenerPause;
        set => AudioEngine.Current.ListenerPause = value;
    }

    /// <summary>Gain of the whole mix, 0 to 1.</summary>
    public static float volume
    {
        get => AudioEngine.Current.ListenerVolume;
        set => AudioEngine.Current.ListenerVolume = value;
    }
}
