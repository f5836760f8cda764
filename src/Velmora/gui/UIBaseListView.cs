using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// A scrolling list that holds buttons. A button touched inside it blocks the list's movement on the
/// press, lets it move again when the finger moves, and passes the release on.
/// </summary>
public abstract class UIBaseListView : Component
{
    public virtual void BlockListMoving(TouchHit hit) { }

    public virtual void UnblockListMoving(TouchHit hit, bool moveList) { }

    public virtual void TouchUp(TouchHit hit) { }
}
