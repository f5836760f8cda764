/*
 * Gives callers the mixer side of the manager: looking up groups and snapshots, setting exposed
 * levels and moving between snapshots. Groups and snapshots come from linear scans of the
 * configured lists, where the first entry with the name wins and null entries are skipped.
 * Parameter calls turn the enum value into the mixer's exposed name through ParameterName. Each
 * call copes with a manager that has no mixer, and failure comes back as null, false or no
 * transition.
 */
using Velmora.Platform;

namespace Velmora.Audio;

public sealed partial class AudioManager
{
    /// <summary>
    /// Indexed by enum value in ParameterName, which holds only while the members run from 0
    /// without gaps or duplicates.
    /// </summary>
    static readonly string[] parameterNames = Enum.GetNames<AudioMixerParameters>();

    public AudioMixer? GetAudioMixer() => audioMixer;

    /// <summary>The first configured group of that name; null for <see cref="AudioMixerGroupsNames.NONE"/> or one not configured.</summary>
    public AudioMixerGroup? GetAudioMixerGroup(AudioMixerGroupsNames audioMixerGroupName)
    {
        if (audioMixerGroupName == AudioMixerGroupsNames.NONE) return null;
        for (int i = 0; i < audioMixerGroupsList.Count; i++)
        {
            AudioMixerGroupContainer c = audioMixerGroupsList[i];
            if (c is not null && c.audioMixerGroupName == audioMixerGroupName) return c.audioMixerGroup;
        }
        Log.Warning("AudioMixerGroup:" + audioMixerGroupName + " is not configured");
        return null;
    }

    /// <summary>
    /// A missing mixer and a name the mixer refuses give the same warning and false.
    /// </summary>
    public bool AudioMixerSetParameter(AudioMixerParameters parameter, float value)
    {
        if (audioMixer is not null && audioMixer.SetFloat(ParameterName(parameter), value)) return true;
        Log.Warning("Exposed parameter was not found or snapshots are currently being edited.");
        return false;
    }

    public bool AudioMixerClearParameter(AudioMixerParameters parameter)
    {
        if (audioMixer is not null && audioMixer.ClearFloat(ParameterName(parameter))) return true;
        Log.Warning("Parameter was not found or could not be set.");
        return false;
    }

    public bool AudioMixerGetParameterValue(AudioMixerParameters parameter, out float value)
    {
        // Assigned first because a null mixer short-circuits the test below before GetFloat can
        // fill the out value.
        value = 0f;
        if (audioMixer is not null && audioMixer.GetFloat(ParameterName(parameter), out value)) return true;
        Log.Warning("Exposed parameter specified doesn't exist.");
        return false;
    }

    /// <summary>The first configured snapshot of that name, or null.</summary>
    public AudioMixerSnapshot? GetAudioMixerSnapshot(SnapshotsNames snapshotName)
    {
        for (int i = 0; i < snapshotsList.Count; i++)
        {
            SnapshotContainer c = snapshotsList[i];
            if (c is not null && c.snapshotName == snapshotName) return c.snapshot;
        }
        return null;
    }

    public void TransitionTo(SnapshotsNames snapshotName, float timeToReach)
    {
        AudioMixerSnapshot? snapshot = GetAudioMixerSnapshot(snapshotName);
        if (snapshot is null)
        {
            Log.Warning("Snapshot:" + snapshotName + " is not configured");
            return;
        }
        snapshot.TransitionTo(timeToReach);
    }

    /// <summary>Moves to the weighted blend of the named snapshots; weights are matched by position.</summary>
    public void TransitionToSnapshots(SnapshotsNames[] snapshots, float[] weights, float timeToReach)
    {
        if (audioMixer is null || snapshots is null || weights is null) return;
        // Every name is resolved before the mixer is touched, so one unconfigured snapshot
        // abandons the whole blend and leaves the current state alone.
        var resolved = new AudioMixerSnapshot[snapshots.Length];
        for (int i = 0; i < snapshots.Length; i++)
        {
            AudioMixerSnapshot? s = GetAudioMixerSnapshot(snapshots[i]);
            if (s is null)
            {
                Log.Warning("Snapshot:" + snapshots[i] + " is not configured");
                return;
            }
            resolved[i] = s;
        }
        audioMixer.TransitionToSnapshots(resolved, weights, timeToReach);
    }

    /// <summary>
    /// String0Volume is 2 and gives parameterNames[2], "String0Volume"; an undefined value such as
    /// 9 falls through to ToString and gives "9".
    /// </summary>
    static string ParameterName(AudioMixerParameters parameter)
    {
        int i = (int)parameter;
        return i >= 0 && i < parameterNames.Length ? parameterNames[i] : parameter.ToString();
    }
}
