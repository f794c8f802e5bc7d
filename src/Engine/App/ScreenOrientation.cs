/*
 * Orientations a screen state can hold; Portrait is the zero value.
 */
namespace Engine.App;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}
