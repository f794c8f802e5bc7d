/*
 * Chooses between CanvasScaler's fixed factor and one computed from screen size.
 */
namespace Engine.UI;

public enum CanvasScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}
