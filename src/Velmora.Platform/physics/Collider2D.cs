namespace Velmora.Platform;

/// <summary>
/// A touch area on the scene's plane. Only enabled colliders on active objects take part in hit tests.
/// </summary>
public abstract class Collider2D : Component
{
    static long serials;
    internal long serial = ++serials;
    internal int registryIndex = -1;

    /// <summary>Kept for scenes that mark areas as triggers; hit tests treat every collider alike.</summary>
    public bool isTrigger;

    /// <summary>Centre of the area relative to the object, in its local units.</summary>
    [SerializeField] Vector2 offsetValue;

    public Vector2 offset { get => offsetValue; set => offsetValue = value; }

    /// <summary>The world-space box around the area.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True when the world point lies in the area (its rotation and scale included).</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    protected override void OnEnable() => Physics2D.Register(this);
    protected override void OnDisable() => Physics2D.Unregister(this);
}
