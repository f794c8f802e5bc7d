namespace Engine.UI;

/// <summary>A global layout generation: rectangles revalidate lazily once it moves.</summary>
internal static class UILayout
{
    public static int Generation { get; private set; }

    public static void Invalidate() => Generation++;
}
