/*
 * Choices for font-style; declarations store the number, so order matters.
 */
namespace Engine.UIToolkit;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
