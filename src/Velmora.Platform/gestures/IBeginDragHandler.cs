namespace Velmora.Platform;

/// <summary>A pointer that went down on the element moved past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
