using Velmora.Platform;

namespace Velmora.Audio;

/// <summary>A loaded clip under its sound name.</summary>
public sealed class Sound
{
    public SoundNames soundName;
    public AudioClip audioClip;

    public Sound(AudioClip audioClip, SoundNames soundName)
    {
        this.audioClip = audioClip;
        this.soundName = soundName;
    }
}
