using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>Measures one row of a list: the world bounds of its renderer, or else of its touch area.</summary>
public sealed class UIRow : Component
{
    public const string NO_BOUNDS_MESSAGE = "Your row object should have BoxCollider or SpriteRenderer";

    [NonSerialized] public Vector2 rowSize, boundsMin, boundsMax;

    /// <summary>A fresh measuring component on the row, measured now.</summary>
    public static UIRow On(GameObject row)
    {
        UIRow r = row.GetComponent<UIRow>() ?? row.AddComponent<UIRow>();
        r.Measure();
        return r;
    }

    public void Measure()
    {
        SpriteRenderer? sprite = GetComponent<SpriteRenderer>();
        Bounds b;
        if (sprite is not null) b = sprite.bounds;
        else if (GetComponent<BoxCollider2D>() is BoxCollider2D box) b = box.bounds;
        else
        {
            Log.Error(NO_BOUNDS_MESSAGE);
            rowSize = boundsMin = boundsMax = Vector2.zero;
            return;
        }
        boundsMin = new Vector2(b.min.x, b.min.y);
        boundsMax = new Vector2(b.max.x, b.max.y);
        rowSize = boundsMax - boundsMin;
    }
}
