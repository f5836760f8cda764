namespace Velmora.Platform;

/// <summary>A bus of an <see cref="AudioMixer"/>: its level in decibels scales every voice routed into it and into its children.</summary>
public sealed class AudioMixerGroup : Object
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        this.index = index;
        path = parent is null ? name : parent.path + "/" + name;
    }

    public AudioMixer audioMixer { get; }

    /// <summary>The group this one feeds; null for the master.</summary>
    public AudioMixerGroup? parent { get; }

    /// <summary>Names from the master down, joined by "/" ("Master/Guitar/String0").</summary>
    public string path { get; }

    /// <summary>Position in the mixer's group list (parents come first).</summary>
    internal readonly int index;

    /// <summary>This group's bus in the engine of the current boot.</summary>
    internal int EngineSlot(AudioEngine engine) => audioMixer.SlotOf(engine, this);
}
