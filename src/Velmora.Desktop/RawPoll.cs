using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// What the window showed after one poll of its events: which keys and mouse buttons are down (by their
/// index in the <see cref="InputAccumulator"/>'s lists), the keys it queued as pressed during the poll, the
/// pointer, the wheel's movement during the poll and whether closing was asked for. Filled anew each poll.
/// </summary>
public sealed class RawPoll
{
    /// <summary>The platform clock when the poll ran, seconds.</summary>
    public double time;
    public readonly bool[] keys;
    public readonly List<KeyCode> queued = new(16);
    public readonly bool[] buttons;
    /// <summary>Window pixels, origin bottom-left, y up.</summary>
    public Vector2 mouse;
    public Vector2 wheel;
    public bool closeRequested;

    public RawPoll(int keyCount, int buttonCount)
    {
        keys = new bool[keyCount];
        buttons = new bool[buttonCount];
    }
}
