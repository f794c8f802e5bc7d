using System.ComponentModel.DataAnnotations;
using Engine.App;

namespace Platform.Device;

/// <summary>
/// Screen pixels along each edge that notches and system bars cover. Kept as insets rather than a rectangle so the
/// safe area follows the window when it is resized; all zero, the whole screen is safe.
/// </summary>
public sealed class SafeAreaInsets
{
    [Range(0, 10_000)]
    public int Left { get; set; }

    [Range(0, 10_000)]
    public int Top { get; set; }

    [Range(0, 10_000)]
    public int Right { get; set; }

    [Range(0, 10_000)]
    public int Bottom { get; set; }

    /// <summary>The safe rectangle on a screen of that size (origin bottom-left); insets wider than the screen leave it empty, never negative.</summary>
    public ScreenRect On(int width, int height)
    {
        var left = Math.Clamp(Left, 0, width);
        var bottom = Math.Clamp(Bottom, 0, height);
        var right = Math.Clamp(Right, 0, width - left);
        var top = Math.Clamp(Top, 0, height - bottom);
        return new ScreenRect(left, bottom, width - left - right, height - bottom - top);
    }
}
