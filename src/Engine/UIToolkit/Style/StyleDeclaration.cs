using System.Numerics;
using Engine.Assets;

namespace Engine.UIToolkit;

/// <summary>One property set to one value, from a style sheet rule or an inline style. Enum values are kept as numbers.</summary>
internal readonly record struct StyleDeclaration(
    StylePropertyId Id, StyleKeyword Keyword, float Number = 0, LengthUnit Unit = LengthUnit.Pixel,
    Color Color = default, Vector2 Pair = default, Texture? Texture = null)
{
    public bool IsSet => Keyword != StyleKeyword.Null;

    public Length Length => new(Number, Unit);
}
