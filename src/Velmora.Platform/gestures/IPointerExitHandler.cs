namespace Velmora.Platform;

/// <summary>A pointer left the element and its children (or lifted over it).</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
