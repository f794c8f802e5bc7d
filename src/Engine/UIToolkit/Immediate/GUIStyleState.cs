/*
 * Holds the text colour, white by default, which GUIStyle's copy constructor carries over.
 */
namespace Engine.UIToolkit;

public sealed class GUIStyleState
{
    public Color textColor { get; set; } = Color.White;
}
