/*
 * States as separate bits, so one selector can require several.
 */
namespace Engine.UIToolkit;

[Flags]
public enum PseudoStates
{
    None = 0,
    Hover = 1,
    Checked = 2,
    Disabled = 4,
}
