namespace Engine.Desktop.UI;

/// <summary>A clipping window in framebuffer pixels, counted from the bottom-left corner as OpenGL counts them.</summary>
internal readonly record struct ScissorBox(int X, int Y, int Width, int Height)
{
    /// <summary>The window over a rectangle given in pixels from the top-left corner.</summary>
    public static ScissorBox FromTopLeft(float x, float y, float width, float height, int screenHeight)
    {
        var left = (int)MathF.Floor(x);
        var top = (int)MathF.Floor(y);
        var right = (int)MathF.Ceiling(x + width);
        var bottom = (int)MathF.Ceiling(y + height);
        return new ScissorBox(left, screenHeight - bottom, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}
