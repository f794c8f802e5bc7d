namespace Engine.UI;

internal static class TextAnchorMath
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(TextAnchor anchor) => ((int)anchor % 3) * 0.5f;

    /// <summary>0 bottom, 0.5 middle, 1 top.</summary>
    public static float Vertical(TextAnchor anchor) => 1f - ((int)anchor / 3) * 0.5f;
}
