namespace Engine.UI;

/// <summary>Receives pointer up events on its element, and for child elements without a handler of their own.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
