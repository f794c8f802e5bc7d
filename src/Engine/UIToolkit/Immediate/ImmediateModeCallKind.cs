/*
 * Tells whether a recorded call carries a texture or text with its style.
 */
namespace Engine.UIToolkit;

public enum ImmediateModeCallKind
{
    DrawTexture,
    Label,
}
