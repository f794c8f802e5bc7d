using Engine;
using Engine.Desktop.Tests;
using Engine.Rendering;

namespace Resort.App.Tests.Support;

/// <summary>Looks for colours in a captured frame around the screen pixel of a world point.</summary>
public static class FramePixels
{
    public static int CountNear(Png frame, (int X, int Y) centre, int radius, Color colour)
    {
        var count = 0;
        for (var y = Math.Max(0, centre.Y - radius); y <= Math.Min(frame.Height - 1, centre.Y + radius); y++)
            for (var x = Math.Max(0, centre.X - radius); x <= Math.Min(frame.Width - 1, centre.X + radius); x++)
                if (frame.IsNear(x, y, colour, 40)) count++;
        return count;
    }

    /// <summary>The frame pixel (top row 0) where <paramref name="world"/> is drawn.</summary>
    public static (int X, int Y) ScreenPixel(Camera camera, System.Numerics.Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return ((int)screen.X, camera.PixelHeight - 1 - (int)screen.Y);
    }
}
