/*
 * Carries a Scale or a keyword; converting from a keyword leaves value at its default.
 */
namespace Engine.UIToolkit;

public readonly record struct StyleScale(Scale value, StyleKeyword keyword = StyleKeyword.Undefined)
{
    public static implicit operator StyleScale(Scale value) => new(value);

    public static implicit operator StyleScale(StyleKeyword keyword) => new(default, keyword);
}
