using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>Puts the object's line renderer on the sorting layer and order set in the scene.</summary>
public class LineRendererSortingOrder : Component
{
    public string sortingLayerName = "Default";
    public int sortingOrder;

    protected override void Awake()
    {
        LineRenderer? line = GetComponent<LineRenderer>();
        if (line is null) return;
        line.sortingLayerName = sortingLayerName;
        line.sortingOrder = sortingOrder;
    }
}
