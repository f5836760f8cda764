using Velmora.Platform;

namespace Velmora;

/// <summary>
/// The bridge to a handheld's native sound pool. A desktop has none: the calls keep their shape, play
/// nothing, and the bridge says so once, when it is first used.
/// </summary>
public sealed class AudioCenter
{
    /// <summary>Most streams the native pool would play at once.</summary>
    public const int MAX_STREAMS = 50;

    /// <summary>Sound ids of the native pool start at 1; 0 means "not loaded".</summary>
    public const int NO_SOUND = 0;

    public const string NOT_AVAILABLE = "AudioCenter: the native sound pool is not available on this platform; its sounds are not played.";

    static AudioCenter? instance;

    AudioCenter() => Log.Warning(NOT_AVAILABLE);

    public static AudioCenter Instance => instance ??= new AudioCenter();

    /// <summary>The id of the loaded sound, or <see cref="NO_SOUND"/> without a native pool.</summary>
    public int LoadSound(string soundName) => NO_SOUND;

    public void PlaySound(int soundId) { }

    public void PlaySound(int soundId, float volume) { }

    public void PlaySound(int soundId, float leftVolume, float rightVolume, int priority, int loop, float rate) { }

    public void UnloadSound(int soundId) { }

    /// <summary>Forgets the bridge so the next use makes (and announces) it again.</summary>
    internal static void Reset() => instance = null;
}
