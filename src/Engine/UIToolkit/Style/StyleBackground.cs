/*
 * Wraps a background or a keyword for inline styles; a null texture converts to a set value, while
 * StyleKeyword.Null means unset.
 */
using Engine.Assets;

namespace Engine.UIToolkit;

public readonly record struct StyleBackground(Background value, StyleKeyword keyword = StyleKeyword.Undefined)
{
    public static implicit operator StyleBackground(Background value) => new(value);

    public static implicit operator StyleBackground(Texture2D? texture) => new(new Background(texture));

    public static implicit operator StyleBackground(StyleKeyword keyword) => new(default, keyword);
}
