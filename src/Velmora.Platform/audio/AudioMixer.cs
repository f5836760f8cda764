namespace Velmora.Platform;

/// <summary>
/// A tree of groups with levels in decibels (−80 dB and below is silence), exposed parameters that name
/// group levels, and snapshots the levels move between over time on the audio clock. A parameter set by
/// <see cref="SetFloat"/> holds until <see cref="ClearFloat"/> gives it back to the snapshots.
/// </summary>
public sealed class AudioMixer : Object
{
    /// <summary>The level at and below which a group is silent.</summary>
    public const float SilentDecibels = -80f;

    readonly List<AudioMixerGroup> groups = new();
    readonly List<AudioMixerSnapshot> snapshots = new();
    readonly List<string> parameterNames = new();
    readonly Dictionary<string, AudioMixerGroup> parameters = new(StringComparer.Ordinal);
    readonly List<float> overrides = new();
    readonly List<float> levels = new();
    readonly List<int> slots = new();
    AudioEngine? attached;
    int lastTransitionSeq;

    public AudioMixer(string name = "AudioMixer") { this.name = name; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => snapshots;
    public IReadOnlyList<string> ExposedParameters => parameterNames;

    /// <summary>Adds a group under <paramref name="parent"/> (the first group without a parent is the master).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.audioMixer != this) throw new ArgumentException("The parent belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, groupName, parent, groups.Count);
        groups.Add(g);
        overrides.Add(float.NaN);
        levels.Add(0f);
        if (attached is not null) slots.Add(attached.AttachGroup(parent is null ? -1 : slots[parent.index], 0f, float.NaN));
        return g;
    }

    /// <summary>Makes a group's level settable by name.</summary>
    public void ExposeParameter(string parameterName, AudioMixerGroup group)
    {
        if (group.audioMixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        if (!parameters.ContainsKey(parameterName)) parameterNames.Add(parameterName);
        parameters[parameterName] = group;
    }

    public AudioMixerSnapshot AddSnapshot(string snapshotName)
    {
        var s = new AudioMixerSnapshot(this, snapshotName);
        snapshots.Add(s);
        return s;
    }

    internal AudioMixerGroup? GroupOfParameter(string parameterName) =>
        parameterName is not null && parameters.TryGetValue(parameterName, out AudioMixerGroup? g) ? g : null;

    /// <summary>Groups whose path holds <paramref name="subPath"/> as whole names ("Guitar", "Master/Guitar"), in tree order; all for "".</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var result = new List<AudioMixerGroup>();
        string q = (subPath ?? "").Trim('/');
        foreach (AudioMixerGroup g in groups)
        {
            string p = g.path;
            if (q.Length == 0 || p == q || p.StartsWith(q + "/", StringComparison.Ordinal) || p.EndsWith("/" + q, StringComparison.Ordinal)
                || p.Contains("/" + q + "/", StringComparison.Ordinal))
                result.Add(g);
        }
        return result.ToArray();
    }

    public AudioMixerSnapshot? FindSnapshot(string snapshotName)
    {
        foreach (AudioMixerSnapshot s in snapshots) if (s.name == snapshotName) return s;
        return null;
    }

    /// <summary>Sets an exposed parameter in dB and takes it away from the snapshots; false when no such parameter exists.</summary>
    public bool SetFloat(string parameterName, float value)
    {
        AudioMixerGroup? g = GroupOfParameter(parameterName);
        if (g is null || float.IsNaN(value)) return false;
        overrides[g.index] = value;
        AudioEngine e = AudioEngine.Current;
        e.PostGroupOverride(SlotOf(e, g), value);
        return true;
    }

    /// <summary>The parameter's level in dB: the value set, or where the snapshots have it now.</summary>
    public bool GetFloat(string parameterName, out float value)
    {
        AudioMixerGroup? g = GroupOfParameter(parameterName);
        if (g is null) { value = 0f; return false; }
        value = LevelOf(g);
        return true;
    }

    /// <summary>Gives an exposed parameter back to the snapshots; false when no such parameter exists.</summary>
    public bool ClearFloat(string parameterName)
    {
        AudioMixerGroup? g = GroupOfParameter(parameterName);
        if (g is null) return false;
        overrides[g.index] = float.NaN;
        AudioEngine e = AudioEngine.Current;
        e.PostGroupOverride(SlotOf(e, g), float.NaN);
        return true;
    }

    /// <summary>The level of a group in dB now (a set parameter, else the snapshots' level).</summary>
    public float LevelOf(AudioMixerGroup group)
    {
        float o = overrides[group.index];
        if (!float.IsNaN(o)) return o;
        AudioEngine e = AudioEngine.Current;
        if (attached == e && e.AppliedSequence >= lastTransitionSeq)
        {
            int slot = slots[group.index];
            if (slot >= 0) return e.PublishedGroupLevel(slot);
        }
        return levels[group.index];
    }

    /// <summary>
    /// Moves every group to the weighted mean of the snapshots' levels, reaching it
    /// <paramref name="timeToReach"/> seconds later on the audio clock. Snapshots of other mixers and
    /// weights at or below zero do not count.
    /// </summary>
    public void TransitionToSnapshots(AudioMixerSnapshot[] snapshotsToBlend, float[] weights, float timeToReach)
    {
        if (snapshotsToBlend is null || weights is null) return;
        int n = Math.Min(snapshotsToBlend.Length, weights.Length);
        float total = 0f;
        for (int i = 0; i < n; i++)
            if (snapshotsToBlend[i] is not null && snapshotsToBlend[i].audioMixer == this && weights[i] > 0f) total += weights[i];
        if (total <= 0f) return;
        AudioEngine e = AudioEngine.Current;
        int samples = timeToReach > 0f && !float.IsInfinity(timeToReach) ? (int)Math.Min(int.MaxValue, Math.Round(timeToReach * (double)e.SampleRate)) : 0;
        for (int gi = 0; gi < groups.Count; gi++)
        {
            float sum = 0f;
            for (int i = 0; i < n; i++)
            {
                AudioMixerSnapshot s = snapshotsToBlend[i];
                if (s is null || s.audioMixer != this || weights[i] <= 0f) continue;
                sum += weights[i] * s.GetLevel(groups[gi]);
            }
            float target = sum / total;
            lastTransitionSeq = e.PostGroupTransition(SlotOf(e, groups[gi]), target, samples);
            if (samples == 0) levels[gi] = target;
        }
        if (samples > 0)
        {
            // Until the audio thread takes the transition up, readers see where it starts from.
            for (int gi = 0; gi < groups.Count; gi++) levels[gi] = LevelOfSnapshotsNow(e, gi);
        }
    }

    float LevelOfSnapshotsNow(AudioEngine e, int gi)
    {
        int slot = attached == e ? slots[gi] : -1;
        return slot >= 0 ? e.PublishedGroupLevel(slot) : levels[gi];
    }

    /// <summary>The engine bus of a group, attaching the whole tree to a new engine first.</summary>
    internal int SlotOf(AudioEngine engine, AudioMixerGroup group)
    {
        if (attached != engine)
        {
            attached = engine;
            slots.Clear();
            lastTransitionSeq = 0;
            for (int i = 0; i < groups.Count; i++)
            {
                AudioMixerGroup g = groups[i];
                int parentSlot = g.parent is null ? -1 : slots[g.parent.index];
                slots.Add(engine.AttachGroup(parentSlot, levels[i], overrides[i]));
            }
        }
        return slots[group.index];
    }
}
