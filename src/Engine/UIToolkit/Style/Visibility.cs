/*
 * Holds the states that VisualElement.visible maps true and false to.
 */
namespace Engine.UIToolkit;

public enum Visibility
{
    Visible,
    Hidden,
}
