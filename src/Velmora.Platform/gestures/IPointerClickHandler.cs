namespace Velmora.Platform;

/// <summary>A pointer went down and lifted on the same element.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
