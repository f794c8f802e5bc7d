/*
 * Choices for overflow; an unset inline value reads as Visible.
 */
namespace Engine.UIToolkit;

public enum Overflow
{
    Visible,
    Hidden,
}
