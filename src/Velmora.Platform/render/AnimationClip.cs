namespace Velmora.Platform;

/// <summary>
/// Keyframed changes over time: property curves and sprite frames, each on an object found by a child path
/// from the animated object ("" = the object itself, "Panel/Icon" = a descendant), and events at given times.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<(string path, AnimatedProperty property, AnimationCurve curve)> curves = new();
    internal readonly List<(string path, float[] times, Sprite[] frames)> spriteTracks = new();
    internal readonly List<AnimationEvent> events = new();
    float? lengthOverride;
    float computedLength;

    public string name = "";
    public WrapMode wrapMode = WrapMode.Once;

    public AnimationClip() { }
    public AnimationClip(string name) { this.name = name; }

    /// <summary>Seconds from start to end: the last key or event unless set.</summary>
    public float length
    {
        get => lengthOverride ?? computedLength;
        set => lengthOverride = Math.Max(0, value);
    }

    public void SetCurve(string relativePath, AnimatedProperty property, AnimationCurve curve)
    {
        curves.Add((relativePath ?? "", property, curve));
        if (curve.length > 0) computedLength = MathF.Max(computedLength, curve[curve.length - 1].time);
    }

    /// <summary>Sprite frames shown one after another, each for 1/<paramref name="frameRate"/> seconds.</summary>
    public void SetSprites(string relativePath, float frameRate, params Sprite[] frames)
    {
        float step = frameRate > 0 ? 1f / frameRate : 0;
        var times = new float[frames.Length];
        for (int i = 0; i < times.Length; i++) times[i] = i * step;
        spriteTracks.Add((relativePath ?? "", times, (Sprite[])frames.Clone()));
        computedLength = MathF.Max(computedLength, frames.Length * step);
    }

    /// <summary>Sprite frames each shown from its time on.</summary>
    public void SetSpriteKeys(string relativePath, float[] times, Sprite[] frames)
    {
        if (times.Length != frames.Length) { Log.Error("AnimationClip " + name + ": sprite keys and frames differ in number"); return; }
        spriteTracks.Add((relativePath ?? "", (float[])times.Clone(), (Sprite[])frames.Clone()));
        if (times.Length > 0) computedLength = MathF.Max(computedLength, times[^1]);
    }

    public void AddEvent(AnimationEvent e)
    {
        events.Add(e);
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        computedLength = MathF.Max(computedLength, e.time);
    }

    public void AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));
    public void AddEvent(float time, Action callback) => AddEvent(new AnimationEvent(time, callback));

    public int eventCount => events.Count;
}
