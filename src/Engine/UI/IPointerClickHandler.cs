namespace Engine.UI;

/// <summary>Receives pointer click events on its element, and for child elements without a handler of their own.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
