/*
 * Pairs a snapshot with the name AudioManager searches by; a null snapshot makes that name count
 * as not configured.
 */
using Velmora.Platform;

namespace Velmora.Audio;

/// <summary>A mixer snapshot under its name.</summary>
public sealed class SnapshotContainer
{
    public SnapshotsNames snapshotName;
    public AudioMixerSnapshot? snapshot;

    public SnapshotContainer() { }

    public SnapshotContainer(SnapshotsNames snapshotName, AudioMixerSnapshot? snapshot)
    {
        this.snapshotName = snapshotName;
        this.snapshot = snapshot;
    }
}
