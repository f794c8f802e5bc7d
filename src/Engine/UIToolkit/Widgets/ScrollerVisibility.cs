/*
 * Lists three scroller display modes; Auto is zero, the default.
 */
namespace Engine.UIToolkit;

public enum ScrollerVisibility
{
    Auto,
    AlwaysVisible,
    Hidden,
}
