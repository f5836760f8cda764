using Velmora.Platform;

namespace Velmora.Audio;

/// <summary>A mixer group under the name voices are routed to it by.</summary>
public sealed class AudioMixerGroupContainer
{
    public AudioMixerGroupsNames audioMixerGroupName;
    public AudioMixerGroup? audioMixerGroup;

    public AudioMixerGroupContainer() { }

    public AudioMixerGroupContainer(AudioMixerGroupsNames audioMixerGroupName, AudioMixerGroup? audioMixerGroup)
    {
        this.audioMixerGroupName = audioMixerGroupName;
        this.audioMixerGroup = audioMixerGroup;
    }
}
