using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>A widget that can be appended to the element tree through its element.</summary>
public interface IGetVisualElement
{
    VisualElement GetVisualElement();
}
