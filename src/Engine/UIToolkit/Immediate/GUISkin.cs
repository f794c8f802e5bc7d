/*
 * Holds the text style that GUI labels copy when none is given.
 */
namespace Engine.UIToolkit;

public sealed class GUISkin
{
    public const int DefaultFontSize = 13;

    public GUIStyle label { get; set; } = new() { fontSize = DefaultFontSize, wordWrap = true };
}
