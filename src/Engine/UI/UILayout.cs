namespace Engine.UI;

/// <summary>A global layout generation: rectangles revalidate lazily once it moves.</summary>
internal static class UILayout
{
    public static int Generation => EngineContext.Current.UI.LayoutGeneration;

    public static void Invalidate() => EngineContext.Current.UI.LayoutGeneration++;
}
