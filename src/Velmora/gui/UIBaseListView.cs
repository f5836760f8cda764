using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// A scrolling list that holds buttons. A button touched inside it blocks the list's movement on the
/// press, lets it move again when the finger moves, and passes the release on.
/// </summary>
public abstract class UIBaseListView : Component
{
    public virtual void BlockListMoving(RaycastHit2D hit) { }

    public virtual void UnblockListMoving(RaycastHit2D hit, bool moveList) { }

    public virtual void TouchUp(RaycastHit2D hit) { }
}
