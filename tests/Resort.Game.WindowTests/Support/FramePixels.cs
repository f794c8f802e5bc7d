using Engine;
using Engine.Rendering;
using WindowTestSupport;

namespace Resort.Game.WindowTests.Support;

/// <summary>Looks for colours in a captured frame around the screen pixel of a world point.</summary>
public static class FramePixels
{
    public static int CountNear(Png frame, (int X, int Y) centre, int radius, Color colour) =>
        CountNear(frame, centre, radius, pixel => Math.Abs(pixel.R - colour.R * 255) <= 40 && Math.Abs(pixel.G - colour.G * 255) <= 40 && Math.Abs(pixel.B - colour.B * 255) <= 40);

    /// <summary>The pixels within <paramref name="radius"/> (a square) of <paramref name="centre"/> that <paramref name="matches"/> takes.</summary>
    public static int CountNear(Png frame, (int X, int Y) centre, int radius, Func<(int R, int G, int B), bool> matches)
    {
        var count = 0;
        for (var y = Math.Max(0, centre.Y - radius); y <= Math.Min(frame.Height - 1, centre.Y + radius); y++)
            for (var x = Math.Max(0, centre.X - radius); x <= Math.Min(frame.Width - 1, centre.X + radius); x++)
                if (matches(frame[x, y])) count++;
        return count;
    }

    /// <summary>The frame pixel (top row 0) where <paramref name="world"/> is drawn.</summary>
    public static (int X, int Y) ScreenPixel(Camera camera, System.Numerics.Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return ((int)screen.X, camera.PixelHeight - 1 - (int)screen.Y);
    }
}
