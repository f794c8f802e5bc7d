/*
 * Selects the branch of StyleValueParser.TryValue that reads a property's words.
 */
namespace Engine.UIToolkit;

internal enum StyleValueKind
{
    Length,
    Float,
    Color,
    Enum,
    Background,
    Scale,
}
