using System.Numerics;

namespace Engine.UIToolkit;

/// <summary>Wheel movement over an element; positive y scrolls content up (towards later rows).</summary>
public sealed class WheelEvent : PointerEventBase
{
    public Vector2 delta { get; internal set; }
}
