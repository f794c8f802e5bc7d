using Engine.UI;

namespace Engine.UIToolkit;

/// <summary>An element's box moved or changed size at a layout; sent to the element alone.</summary>
public sealed class GeometryChangedEvent(Rect oldRect, Rect newRect) : EventBase
{
    public Rect oldRect { get; } = oldRect;

    public Rect newRect { get; } = newRect;
}
