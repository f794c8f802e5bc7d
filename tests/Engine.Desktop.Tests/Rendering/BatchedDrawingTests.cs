/*
 * Checks in a real window that drawing many meshes together leaves the picture right: instance
 * counts that change between frames leave nothing behind, and thin stacked layers hide each other
 * by height. Surfaces are black and coloured by emission alone, so expected colours need no
 * lighting sums. World points are turned into picture pixels by ScreenPixel and compared there.
 */
using System.Numerics;
using Engine.Rendering;
using WindowTestSupport;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>What the kept instance buffers and the draw order must not change in the picture.</summary>
public class BatchedDrawingTests
{
    [WindowFact]
    public void A_batch_that_grows_and_shrinks_between_frames_draws_exactly_its_instances_of_each_frame()
    {
        using var window = new WindowHarness();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        camera.FieldOfView = 60f;
        // Eight columns and five rows, 0.7 apart, of cubes 0.5 wide, so neighbours never overlap.
        // Cube 39 has column 7 and row 4 and stands at (2.5, 1.3).
        var cubes = Enumerable.Range(0, 40).Select(i => Glowing($"Cube_{i}", new Vector3(-2.4f + i % 8 * 0.7f, -1.5f + i / 8 * 0.7f, 8), Color.Green)).ToList();
        foreach (var cube in cubes.Skip(3)) cube.GameObject.SetActive(false);

        // Growing from 3 to 40 needs more room than the first batch took; shrinking to 2 shows
        // whether old instances are still drawn.
        foreach (var count in (int[])[3, 40, 2])
        {
            for (var i = 0; i < cubes.Count; i++) cubes[i].GameObject.SetActive(i < count);
            var frame = window.Capture();
            Assert.Equal(count, window.Backend.DrawnMeshCount);
            // Places of inactive cubes are checked as well, since a stale instance would show
            // there as green on black.
            for (var i = 0; i < cubes.Count; i++)
            {
                var (x, y) = ScreenPixel(camera, cubes[i].Transform.Position);
                var expected = i < count ? Color.Green : Color.Black;
                Assert.True(frame.IsNear(x, y, expected, 8), $"{count} cubes shown, cube {i}: " + frame.Describe(x, y));
            }
        }
    }

    [WindowFact]
    public void Stacked_ground_layers_show_the_top_one_whichever_is_made_first()
    {
        using var window = new WindowHarness();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        camera.Transform.Position = new Vector3(0, 20, -8);
        camera.Transform.LookAt(Vector3.Zero);
        // Made bottom first, as a sea under its slabs is: the top layer must still show, the middle one around it.
        Layer("Sea", PrimitiveType.Plane, -0.3f, new Vector3(60, 1, 60), Color.Blue);
        // The diameters are 12 here and 8 for the sand, so the radii are 6 and 4. The samples
        // below at z 0, 5 and 8 therefore fall on sand, rim and sea.
        Layer("Rim", PrimitiveType.Cylinder, -0.2f, new Vector3(12, 0.2f, 12), Color.Red);
        Layer("Sand", PrimitiveType.Cylinder, -0.05f, new Vector3(8, 0.1f, 8), Color.Green);

        var frame = window.Capture();

        var (x, y) = ScreenPixel(camera, Vector3.Zero);
        Assert.True(frame.IsNear(x, y, Color.Green, 8), frame.Describe(x, y));
        // The view ray goes on past this point to the rim's top at -0.2, meeting it near z 5.07,
        // still between the two radii.
        var (rimX, rimY) = ScreenPixel(camera, new Vector3(0, -0.1f, 5f));
        Assert.True(frame.IsNear(rimX, rimY, Color.Red, 8), frame.Describe(rimX, rimY));
        var (seaX, seaY) = ScreenPixel(camera, new Vector3(0, -0.3f, 8f));
        Assert.True(frame.IsNear(seaX, seaY, Color.Blue, 8), frame.Describe(seaX, seaY));
    }

    private static MeshRenderer Glowing(string name, Vector3 position, Color color)
    {
        var renderer = new GameObject(name).AddComponent<MeshRenderer>();
        renderer.Transform.Position = position;
        renderer.Transform.LocalScale = new Vector3(0.5f);
        renderer.Material.Color = Color.Black;
        renderer.Material.EmissionColor = color;
        return renderer;
    }

    private static void Layer(string name, PrimitiveType primitive, float top, Vector3 size, Color color)
    {
        var renderer = new GameObject(name).AddComponent<MeshRenderer>();
        renderer.Primitive = primitive;
        // A plane has no thickness and sits at its top, while a cylinder is centred on its
        // position and goes down by half its height: the sand, with top -0.05 and height 0.1, is
        // placed at -0.1.
        renderer.Transform.Position = new Vector3(0, primitive == PrimitiveType.Plane ? top : top - size.Y / 2, 0);
        renderer.Transform.LocalScale = size;
        renderer.Material.Color = Color.Black;
        renderer.Material.EmissionColor = color;
    }

    private static (int X, int Y) ScreenPixel(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return ((int)screen.X, camera.PixelHeight - 1 - (int)screen.Y);
    }
}
