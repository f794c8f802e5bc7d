/*
 * Wraps an enum member or keyword; converting a keyword fills in the member numbered 0.
 */
namespace Engine.UIToolkit;

public readonly record struct StyleEnum<T>(T value, StyleKeyword keyword = StyleKeyword.Undefined) where T : struct, Enum
{
    public static implicit operator StyleEnum<T>(T value) => new(value);

    public static implicit operator StyleEnum<T>(StyleKeyword keyword) => new(default, keyword);
}
