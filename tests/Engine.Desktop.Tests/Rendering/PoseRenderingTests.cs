using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using WindowTestSupport;

namespace Engine.Desktop.Tests.Rendering;

public class PoseRenderingTests
{
    [WindowFact]
    public void Two_frames_of_a_walking_figure_differ_where_its_legs_are_and_not_at_its_head()
    {
        using var window = new WindowHarness();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        camera.FieldOfView = 40f;
        // Seen from the side, so that legs swinging forward and back move across the picture.
        camera.Transform.Position = new Vector3(6, 0.9f, 0);
        camera.Transform.LookAt(new Vector3(0, 0.9f, 0));
        var rig = Figure.Create("Walker", new PoseMap().Map("IsWalking", Pose.Walk), Color.Red, Color.Green);
        rig.Animator!.SetBool("IsWalking", true);
        // A quarter and three quarters of a 0.625 s stride: each leg is at its farthest, once forward and once back.
        window.Step(9);
        var first = window.Capture("first.png");
        window.Step(18);
        var second = window.Capture("second.png");

        var (_, feetY) = ScreenPixel(camera, new Vector3(0, 0.15f, 0));
        var (_, headY) = ScreenPixel(camera, new Vector3(0, 1.66f, 0));
        Assert.True(Differing(first, second, feetY - 10, feetY + 10) > 100, "the legs did not move");
        Assert.Equal(0, Differing(first, second, headY - 5, headY + 5));
        var (headX, _) = ScreenPixel(camera, new Vector3(0, 1.66f, 0));
        Assert.True(first.IsNear(headX, headY, new Color(0, 0.4f, 0), 160), first.Describe(headX, headY));
    }

    /// <summary>Pixels of the rows between two screen rows that are not alike in both pictures.</summary>
    private static int Differing(Png a, Png b, int fromRow, int toRow)
    {
        var count = 0;
        for (var y = Math.Max(0, fromRow); y <= Math.Min(a.Height - 1, toRow); y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 30) count++;
            }
        return count;
    }

    private static (int X, int Y) ScreenPixel(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return ((int)screen.X, camera.PixelHeight - 1 - (int)screen.Y);
    }
}
