/*
 * Choices for flex-direction, stored as numbers: Column 0, Row 1.
 */
namespace Engine.UIToolkit;

public enum FlexDirection
{
    Column,
    Row,
}
