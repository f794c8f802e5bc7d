/*
 * Chooses whether ListView places rows by one fixed height or by measured heights.
 */
namespace Engine.UIToolkit;

public enum CollectionVirtualizationMethod
{
    FixedHeight,
    DynamicHeight,
}
