namespace Velmora.Platform;

/// <summary>
/// Base of everything drawn. Drawing order: sorting layer (by its place in <see cref="SortingLayer"/>),
/// then <see cref="sortingOrder"/>, then farther objects (larger z) before nearer ones, then creation order.
/// The same order decides which touch area is in front.
/// </summary>
public abstract class Renderer : Component
{
    static long serials;

    [SerializeField] string layerName = SortingLayer.DEFAULT;
    int layerValue;
    int layerVersion = -1;
    bool warnedLayer;
    internal readonly long serial = ++serials;
    internal int registryIndex = -1;
    internal float sortDepth;
    internal bool onScreenCanvas;

    /// <summary>Order within the sorting layer; higher draws in front.</summary>
    public int sortingOrder;

    public string sortingLayerName
    {
        get => layerName;
        set { layerName = string.IsNullOrEmpty(value) ? SortingLayer.DEFAULT : value; layerVersion = -1; warnedLayer = false; }
    }

    /// <summary>The layer's place in the back-to-front order (0 = Default).</summary>
    public int sortingLayerValue
    {
        get
        {
            if (layerVersion != SortingLayer.version)
            {
                layerVersion = SortingLayer.version;
                int v = SortingLayer.GetLayerValueFromName(layerName);
                if (v < 0)
                {
                    if (!warnedLayer) Log.Warning("Sorting layer not found: " + layerName);
                    warnedLayer = true;
                    v = 0;
                }
                layerValue = v;
            }
            return layerValue;
        }
    }

    /// <summary>Drawn this frame: enabled on an active object.</summary>
    public bool isVisible => isActiveAndEnabled;

    /// <summary>The material as set, possibly shared with other renderers (copies of a template share it).</summary>
    public Material? sharedMaterial;
    bool ownsMaterial;

    /// <summary>This renderer's own material: the first read makes a private copy of the shared one.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial || sharedMaterial is null)
            {
                sharedMaterial = sharedMaterial is null ? new Material() : new Material(sharedMaterial);
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set { sharedMaterial = value; ownsMaterial = true; }
    }

    protected override void OnEnable() => RenderSystem.Register(this);
    protected override void OnDisable() => RenderSystem.Unregister(this);

    /// <summary>Adds this renderer's primitives for one camera.</summary>
    protected internal abstract void Draw(in RenderContext ctx);

    /// <summary>Compares front-to-back: positive when <paramref name="a"/> is drawn in front of <paramref name="b"/>.</summary>
    internal static int CompareDrawOrder(int layerA, int orderA, float zA, long serialA, int layerB, int orderB, float zB, long serialB)
    {
        if (layerA != layerB) return layerA < layerB ? -1 : 1;
        if (orderA != orderB) return orderA < orderB ? -1 : 1;
        if (zA != zB) return zA > zB ? -1 : 1;
        return serialA < serialB ? -1 : serialA > serialB ? 1 : 0;
    }
}
