/*
 * Wraps a number or keyword; 0f is a set value, but default(StyleFloat) is unset.
 */
namespace Engine.UIToolkit;

public readonly record struct StyleFloat(float value, StyleKeyword keyword = StyleKeyword.Undefined)
{
    public static implicit operator StyleFloat(float value) => new(value);

    public static implicit operator StyleFloat(StyleKeyword keyword) => new(0, keyword);
}
