using Engine.Assets;

namespace Engine.UIToolkit;

/// <summary>A picture drawn behind an element, stretched over its box.</summary>
public readonly record struct Background(Texture? texture)
{
    public static Background FromTexture2D(Texture2D? texture) => new(texture);
}
