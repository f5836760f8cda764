using Velmora.Platform;

namespace Velmora.Audio;

/// <summary>A group of clips loaded and unloaded together; lives under the audio manager.</summary>
public sealed class AudioSoundsGroup : Component
{
    public AudioSoundsGroupNames groupName;
    public List<Sound> audioSourceList = new();

    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
