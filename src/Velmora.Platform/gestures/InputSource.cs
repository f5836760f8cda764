namespace Velmora.Platform;

/// <summary>
/// Names where the gesture library's touches come from. The engine always reads the platform's touches
/// and its mouse (as finger 0), so a scene works without a source; a source that is disabled, or that
/// switches itself off on the other kind of device, stops the gestures and pointer events it names.
/// </summary>
public abstract class InputSource : Component
{
    /// <summary>Switch off on a device of the other kind (touch on a device without touch, mouse on one with it).</summary>
    public bool disableOnOtherPlatforms = true;

    /// <summary>True when this source delivers on the current device.</summary>
    public bool isDelivering => isActiveAndEnabled && (!disableOnOtherPlatforms || SuitsDevice);

    protected abstract bool SuitsDevice { get; }

    internal abstract bool Covers(int fingerId);

    static readonly List<InputSource> enabledSources = new(2);

    protected override void OnEnable() { if (!enabledSources.Contains(this)) enabledSources.Add(this); }
    protected override void OnDisable() => enabledSources.Remove(this);

    /// <summary>With no source in the scenes every finger counts; otherwise only those a delivering source covers.</summary>
    internal static bool Accepts(int fingerId)
    {
        // The program's own taps (the keyboard pressing a control) go through whatever source is on.
        if (enabledSources.Count == 0 || Input.IsTapFinger(fingerId)) return true;
        for (int i = 0; i < enabledSources.Count; i++)
            if (enabledSources[i].isDelivering && enabledSources[i].Covers(fingerId)) return true;
        return false;
    }

    internal static void Reset() => enabledSources.Clear();
}
