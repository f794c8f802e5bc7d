namespace Engine.UIToolkit;

/// <summary>What a style value holds besides a plain value: <see cref="Null"/> leaves the property unset.</summary>
public enum StyleKeyword
{
    Null,
    Undefined,
    Auto,
    None,
    Initial,
}
