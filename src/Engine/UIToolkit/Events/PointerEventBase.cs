using System.Numerics;

namespace Engine.UIToolkit;

/// <summary>A pointer event at a point of the panel, in layout units from its top-left corner.</summary>
public abstract class PointerEventBase : EventBase
{
    public Vector2 position { get; internal set; }

    public Vector2 deltaPosition { get; internal set; }

    public int button { get; internal set; }

    /// <summary>The point relative to the current target's box.</summary>
    public Vector2 localPosition => currentTarget is { } element ? position - element.worldBound.Min : position;
}
