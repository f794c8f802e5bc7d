/*
 * Checks two behaviours of the real window: a resize reaches the screen size, camera aspect and
 * picture, and a material's texture is found among the registered resources, with a fallback when
 * it is absent. The tests change the window or resources, run frames through the harness, then
 * read the captured picture. Quad and Pixel supply upright surfaces and the pixels where they
 * appear.
 */
using System.Numerics;
using Engine.App;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using WindowTestSupport;

namespace Engine.Desktop.Tests.Rendering;

public class WindowBehaviourTests
{
    [WindowFact]
    public void Resized_window_reports_its_size_and_the_view_follows()
    {
        using var window = new WindowHarness();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Color.Blue;
        window.Step();
        // The starting size is pinned first, so the later values prove a change.
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));

        Raylib.SetWindowSize(720, 720);
        window.Step(2);
        var frame = window.Capture();

        Assert.Equal((720, 720), (Screen.Width, Screen.Height));
        Assert.Equal((720, 720), (frame.Width, frame.Height));
        Assert.Equal(1f, camera.Aspect);
        // This pixel lies outside the old width of 540, so blue here shows that the view covers
        // the new area.
        Assert.True(frame.IsNear(715, 715, Color.Blue, 4), frame.Describe(715, 715));
    }

    [WindowFact]
    public void Material_texture_comes_from_a_png_resource_and_a_missing_one_is_reported_once()
    {
        using var window = new WindowHarness();
        // The file only serves to obtain PNG bytes from raylib. It is deleted before any drawing,
        // so the texture can come from nowhere but the registered resource.
        var file = Path.Combine(Path.GetTempPath(), $"texture-{Guid.NewGuid():N}.png");
        var image = Raylib.GenImageColor(8, 8, new Raylib_cs.Color(200, 40, 160, 255));
        Assert.True(Raylib.ExportImage(image, file));
        Raylib.UnloadImage(image);
        // The material below says just "Magenta", so the lookup has to supply the "Textures/"
        // prefix.
        Resources.Register("Textures/Magenta", File.ReadAllBytes(file));
        File.Delete(file);
        try
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.ClearColor = Color.Black;
            // Full white ambient and no sun: a surface shows exactly its texture times its colour.
            var light = new GameObject("Light").AddComponent<DirectionalLight>();
            light.Intensity = 0f;
            light.AmbientColor = Color.White;
            var textured = Quad("Textured", new Vector3(-0.6f, 0, 4));
            textured.Material.TextureName = "Magenta";
            var missing = Quad("Missing", new Vector3(0.6f, 0, 4));
            missing.Material.TextureName = "NoSuchTexture";
            using var logs = new LogCapture();

            window.Step();
            var frame = window.Capture();

            var (x, y) = Pixel(camera, new Vector3(-0.6f, 0, 4));
            Assert.True(frame.IsNear(x, y, new Color(200 / 255f, 40 / 255f, 160 / 255f), 4), frame.Describe(x, y));
            (x, y) = Pixel(camera, new Vector3(0.6f, 0, 4));
            // With no texture the surface falls back to its plain white colour instead of
            // disappearing.
            Assert.True(frame.IsNear(x, y, Color.White, 4), frame.Describe(x, y));
            // Two frames draw the missing texture, yet one warning is expected, so the failed
            // lookup must be remembered.
            Assert.Equal(1, logs.Entries.Count(e => e.Type == LogType.Warning && e.Message.Contains("NoSuchTexture")));
        }
        finally
        {
            // Registered resources are static and outlive the window, so this one is removed even
            // when an assertion fails.
            Resources.Unregister("Textures/Magenta");
        }
    }

    /// <summary>A unit plane standing up, facing the camera at the origin.</summary>
    private static MeshRenderer Quad(string name, Vector3 position)
    {
        var renderer = new GameObject(name).AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveType.Plane;
        renderer.Transform.Position = position;
        // A plane faces up by default; turning it -90 degrees about x makes it face back along z
        // towards the camera.
        renderer.Transform.EulerAngles = new Vector3(-90, 0, 0);
        return renderer;
    }

    private static (int X, int Y) Pixel(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return ((int)screen.X, camera.PixelHeight - 1 - (int)screen.Y);
    }
}
