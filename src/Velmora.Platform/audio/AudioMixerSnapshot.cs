namespace Velmora.Platform;

/// <summary>A stored set of group levels (decibels) that the mixer can move to over time.</summary>
public sealed class AudioMixerSnapshot : Object
{
    internal readonly Dictionary<int, float> levels = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        audioMixer = mixer;
        this.name = name;
    }

    public AudioMixer audioMixer { get; }

    /// <summary>Sets the level this snapshot holds for a group; groups it does not name stay at 0 dB.</summary>
    public void SetLevel(AudioMixerGroup group, float decibels) => levels[group.index] = decibels;

    /// <summary>Sets the level of the group behind an exposed parameter; false when no such parameter exists.</summary>
    public bool SetFloat(string exposedParameter, float decibels)
    {
        AudioMixerGroup? g = audioMixer.GroupOfParameter(exposedParameter);
        if (g is null) return false;
        SetLevel(g, decibels);
        return true;
    }

    /// <summary>The level this snapshot holds for a group.</summary>
    public float GetLevel(AudioMixerGroup group) => levels.TryGetValue(group.index, out float v) ? v : 0f;

    /// <summary>Moves the mixer to this snapshot, reaching it <paramref name="timeToReach"/> seconds later on the audio clock.</summary>
    public void TransitionTo(float timeToReach) => audioMixer.TransitionToSnapshots([this], [1f], timeToReach);
}
