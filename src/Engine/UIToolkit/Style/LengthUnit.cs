/*
 * Pixel is 0, so a default Length is in pixels.
 */
namespace Engine.UIToolkit;

public enum LengthUnit
{
    Pixel,
    Percent,
}
