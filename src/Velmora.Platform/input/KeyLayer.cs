namespace Velmora.Platform;

/// <summary>
/// A part of the picture in front of the rest (a pop-up, a sheet, an overlay) that takes the keys it uses:
/// while it is enabled, a key it takes is seen only by the components on its own object and below it (and
/// by <see cref="owners"/>); the rest of the screen reads it as not pressed. The layer enabled last, or of
/// the higher <see cref="order"/>, is in front. Key releases in <see cref="Input.GetKeyEvent"/> always pass,
/// so a key held before the layer opened is let go below it.
/// </summary>
public sealed class KeyLayer : Component
{
    static readonly List<KeyLayer> open = new();
    static long enabledCount;

    /// <summary>Takes every key but the ones in <see cref="passes"/>.</summary>
    public bool takesAllKeys;
    /// <summary>The keys taken when not all are.</summary>
    public List<KeyCode> keys = new(8);
    /// <summary>Keys let through even when all are taken (the back key, the help).</summary>
    public List<KeyCode> passes = new(4);
    /// <summary>Objects outside the layer that read its keys for it (a manager kept elsewhere).</summary>
    public List<GameObject> owners = new(1);
    /// <summary>Layers of a higher order are in front of those of a lower one, whenever they were enabled.</summary>
    public int order;

    long enabledAt;

    public bool Takes(KeyCode key) => takesAllKeys ? !passes.Contains(key) : keys.Contains(key);

    /// <summary>Takes these keys (and keeps those it took).</summary>
    public KeyLayer Take(params ReadOnlySpan<KeyCode> taken)
    {
        foreach (KeyCode k in taken) if (!keys.Contains(k)) keys.Add(k);
        return this;
    }

    protected override void OnEnable()
    {
        enabledAt = ++enabledCount;
        open.Add(this);
    }

    protected override void OnDisable() => open.Remove(this);

    /// <summary>The layer in front that takes the key, or null.</summary>
    public static KeyLayer? Front(KeyCode key)
    {
        KeyLayer? best = null;
        for (int i = 0; i < open.Count; i++)
        {
            KeyLayer l = open[i];
            if (!l.Takes(key)) continue;
            if (best is null || l.order > best.order || (l.order == best.order && l.enabledAt > best.enabledAt)) best = l;
        }
        return best;
    }

    /// <summary>The open layer in front of all the others but <paramref name="skip"/>, or null when none is open.</summary>
    public static KeyLayer? Frontmost(KeyLayer? skip = null)
    {
        KeyLayer? best = null;
        for (int i = 0; i < open.Count; i++)
        {
            KeyLayer l = open[i];
            if (ReferenceEquals(l, skip)) continue;
            if (best is null || l.order > best.order || (l.order == best.order && l.enabledAt > best.enabledAt)) best = l;
        }
        return best;
    }

    /// <summary>Whether an object is part of the layer: on its object, below it, or on one of its owners.</summary>
    public bool Holds(Transform t)
    {
        if (t.IsChildOf(transform)) return true;
        for (int i = 0; i < owners.Count; i++)
        {
            GameObject o = owners[i];
            if (IsAlive(o) && t.IsChildOf(o.transform)) return true;
        }
        return false;
    }

    /// <summary>Whether the key is hidden from <paramref name="reader"/>; code outside any component sees every key.</summary>
    internal static bool Hides(KeyCode key, Component? reader)
    {
        if (open.Count == 0 || reader is null || reader.destroyed) return false;
        KeyLayer? front = Front(key);
        if (front is null) return false;
        return !front.Holds(reader.transform);
    }

    internal static void Reset()
    {
        open.Clear();
        enabledCount = 0;
    }
}
