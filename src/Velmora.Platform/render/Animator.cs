namespace Velmora.Platform;

/// <summary>
/// A clip player that plays its default clip from the start whenever it is enabled (enable it to show the
/// animation, disable it to stop); states are played by name with <see cref="ClipAnimation.Play(string)"/>.
/// </summary>
public sealed class Animator : ClipAnimation
{
    public Animator() { playAutomatically = true; }

    /// <summary>Speed of every state.</summary>
    public float speed
    {
        get => defaultState?.speed ?? 1f;
        set => SetSpeedOfAll(value);
    }
}
