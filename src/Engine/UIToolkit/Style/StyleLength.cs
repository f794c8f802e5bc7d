namespace Engine.UIToolkit;

/// <summary>An inline length: a value, <see cref="StyleKeyword.Auto"/>, or unset.</summary>
public readonly record struct StyleLength(Length value, StyleKeyword keyword = StyleKeyword.Undefined)
{
    public static implicit operator StyleLength(float value) => new(new Length(value));

    public static implicit operator StyleLength(Length value) => new(value);

    public static implicit operator StyleLength(StyleKeyword keyword) => new(default, keyword);
}
