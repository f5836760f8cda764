namespace Velmora.Platform;

/// <summary>A touch area under a point: the collider (null when nothing was hit) and the world point.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    /// <summary>The world point under the finger, on the plane of the area (z = the area's z).</summary>
    public Vector3 point;
    /// <summary>The screen point (view pixels) the hit was taken at.</summary>
    public Vector2 screenPosition;
    /// <summary>The camera the point was seen through.</summary>
    public Camera? camera;

    public readonly Transform? transform => collider is null ? null : collider.transform;
    public readonly GameObject? gameObject => collider is null ? null : collider.gameObject;

    /// <summary>True when a collider was hit.</summary>
    public readonly bool isHit => collider is not null;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
