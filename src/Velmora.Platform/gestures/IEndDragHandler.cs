namespace Velmora.Platform;

/// <summary>A dragging pointer lifted.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
