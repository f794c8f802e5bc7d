using System.Numerics;

namespace Engine.UIToolkit;

/// <summary>A drawing scale about the element's centre; layout ignores it.</summary>
public readonly record struct Scale(Vector2 value)
{
    public static Scale None => new(Vector2.One);
}
