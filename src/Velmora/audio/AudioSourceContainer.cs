namespace Velmora.Audio;

/// <summary>One voice the audio manager creates at start, and the mixer group it is routed to.</summary>
public sealed class AudioSourceContainer
{
    public AudioSourceNames audioSourceName;
    public AudioMixerGroupsNames audioMixerGroupName;

    public AudioSourceContainer() { }

    public AudioSourceContainer(AudioSourceNames audioSourceName, AudioMixerGroupsNames audioMixerGroupName)
    {
        this.audioSourceName = audioSourceName;
        this.audioMixerGroupName = audioMixerGroupName;
    }
}
