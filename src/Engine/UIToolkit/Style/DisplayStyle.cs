/*
 * Choices for display; Flex is 0, the value unset slots read.
 */
namespace Engine.UIToolkit;

public enum DisplayStyle
{
    Flex,
    None,
}
