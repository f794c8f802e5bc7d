namespace Engine.UI;

/// <summary>Receives pointer down events on its element, and for child elements without a handler of their own.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
