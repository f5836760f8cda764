namespace Velmora.Platform;

/// <summary>
/// The playback of one clip on one animated object: its time, speed (negative plays backward) and wrap mode.
/// </summary>
public sealed class AnimationState
{
    internal Transform?[]? curveTargets;
    internal Transform?[]? spriteTargets;

    internal AnimationState(AnimationClip clip, string name)
    {
        this.clip = clip;
        this.name = name;
        wrapMode = clip.wrapMode;
    }

    public AnimationClip clip { get; }
    public string name { get; }
    /// <summary>1 plays forward at normal speed, −1 backward, 0.5 at half speed.</summary>
    public float speed = 1f;
    /// <summary>Seconds into the clip.</summary>
    public float time;
    public WrapMode wrapMode;
    /// <summary>True while the state plays.</summary>
    public bool enabled;
    public float weight = 1f;

    public float length => clip.length;

    public float normalizedTime
    {
        get => length > 0 ? time / length : 0;
        set => time = value * length;
    }
}
