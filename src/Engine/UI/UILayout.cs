namespace Engine.UI;

/// <summary>A global layout generation: rectangles revalidate lazily once it moves.</summary>
internal static class UILayout
{
    // Screen canvases take their size from the screen, so a resize mid-frame must reach them at once.
    static UILayout() => Engine.App.Screen.Resized += Invalidate;

    public static int Generation { get; private set; }

    public static void Invalidate() => Generation++;
}
