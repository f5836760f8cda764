namespace Velmora.Platform;

/// <summary>The frame's picture as a sorted list of primitives in screen pixels; reused every frame.</summary>
public sealed class DrawList
{
    public void Clear() { }
}
