using Engine.Assets;
using Engine.UI;

namespace Engine.UIToolkit;

/// <summary>
/// Immediate-mode drawing for behaviours' OnGUI: rectangles in screen pixels from the top-left corner. Calls
/// outside the pass draw nothing.
/// </summary>
public static class GUI
{
    public static GUISkin skin
    {
        get => UIToolkitSystem.Instance.ImmediateMode.skin;
        set => UIToolkitSystem.Instance.ImmediateMode.skin = value ?? new GUISkin();
    }

    /// <summary>The texture stretched over <paramref name="position"/>, without smoothing.</summary>
    public static void DrawTexture(Rect position, Texture? image)
    {
        if (image is null) return;
        UIToolkitSystem.Instance.ImmediateMode.Record(new ImmediateModeCall(ImmediateModeCallKind.DrawTexture, position, image, null, null));
    }

    public static void Label(Rect position, string? text) => Label(position, text, skin.label);

    public static void Label(Rect position, string? text, GUIStyle? style) =>
        UIToolkitSystem.Instance.ImmediateMode.Record(new ImmediateModeCall(
            ImmediateModeCallKind.Label, position, null, text ?? "", new GUIStyle(style ?? skin.label)));
}
