using Engine.UIToolkit;

namespace Vantrel.Advertisements;

/// <summary>A sub-panel of the advertising tester that builds its own element.</summary>
public interface IVisualElement
{
    /// <summary>The sub-panel's root element, or null when it cannot be built.</summary>
    VisualElement? GetVisualElement();
}
