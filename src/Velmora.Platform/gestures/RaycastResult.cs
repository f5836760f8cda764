namespace Velmora.Platform;

/// <summary>The element under a pointer: its object (null when none), and the world and screen points.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Vector3 worldPosition;
    public Vector2 screenPosition;

    public readonly bool isValid => gameObject is not null;
}
