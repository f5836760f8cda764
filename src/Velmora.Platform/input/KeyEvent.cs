namespace Velmora.Platform;

/// <summary>
/// A key going down or up, with the real time (the platform clock, seconds) at which it happened as
/// well as the platform can tell. Games that judge timing read these instead of the frame's key sets.
/// </summary>
public readonly struct KeyEvent
{
    public readonly KeyCode key;
    public readonly bool down;
    public readonly double time;

    public KeyEvent(KeyCode key, bool down, double time)
    {
        this.key = key;
        this.down = down;
        this.time = time;
    }
}
