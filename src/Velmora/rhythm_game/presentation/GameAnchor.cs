using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>Keeps an element of the game's canvas at an offset from the top, the middle or the bottom of the view.</summary>
public sealed class GameAnchor : Component
{
    public enum Edge { Top, Middle, Bottom }

    public Edge edge = Edge.Middle;
    /// <summary>Canvas units from the edge; y grows upwards, so top offsets are negative.</summary>
    public Vector2 offset;

    protected override void Awake() => Apply();

    public void Apply()
    {
        float half = GameViewLayout.HalfHeight;
        float y = edge switch { Edge.Top => half + offset.y, Edge.Bottom => -half + offset.y, _ => offset.y };
        Vector3 p = transform.localPosition;
        transform.localPosition = new Vector3(offset.x, y, p.z);
    }
}
