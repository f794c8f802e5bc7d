namespace Engine.UIToolkit;

/// <summary>How immediate-mode text is drawn; copy one from the skin to restyle it.</summary>
public sealed class GUIStyle
{
    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        wordWrap = other.wordWrap;
        normal = new GUIStyleState { textColor = other.normal.textColor };
    }

    /// <summary>Pixels; 0 uses the default size.</summary>
    public int fontSize { get; set; }

    public FontStyle fontStyle { get; set; }

    public bool wordWrap { get; set; }

    public GUIStyleState normal { get; set; } = new();
}
