/*
 * Wraps a colour or keyword; default(StyleColor) has the keyword Null and so means unset.
 */
namespace Engine.UIToolkit;

public readonly record struct StyleColor(Color value, StyleKeyword keyword = StyleKeyword.Undefined)
{
    public static implicit operator StyleColor(Color value) => new(value);

    public static implicit operator StyleColor(StyleKeyword keyword) => new(default, keyword);
}
