namespace Velmora.Platform;

/// <summary>The pointer that went down on the element lifted (wherever it is).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
