/*
 * Choices for position; an unset inline value reads as Relative.
 */
namespace Engine.UIToolkit;

public enum Position
{
    Relative,
    Absolute,
}
