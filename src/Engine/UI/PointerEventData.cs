using System.Numerics;

namespace Engine.UI;

/// <summary>What a pointer event handler is told.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>0 left (or touch), 1 right, 2 middle.</summary>
    public int Button { get; internal set; }

    /// <summary>The topmost element under the pointer.</summary>
    public GameObject? CurrentTarget { get; internal set; }

    /// <summary>The element that took the press.</summary>
    public GameObject? PressTarget { get; internal set; }
}
