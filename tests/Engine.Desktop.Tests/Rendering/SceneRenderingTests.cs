/*
 * Renders small scenes in a real window and compares single pixels with colours worked out
 * beforehand. The tests cover the lit island, transparency, reveal and culling, reveal names per
 * shader, and extra draw passes. Apart from the island, scenes are built by Glowing, whose
 * surfaces ignore light, and ScreenPixel tells where to look. RecordingPass logs its calls to a
 * shared list, so the order of passes can be checked apart from the picture.
 */
using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.Logging;
using Engine.Rendering;
using WindowTestSupport;

namespace Engine.Desktop.Tests.Rendering;

public class SceneRenderingTests
{
    // The island's sand and sea facing straight up under its sun, as the lit shader draws them.
    private static readonly Color LitSand = Color.FromHex("#E5D096");
    private static readonly Color LitSea = Color.FromHex("#1A6CA2");

    [WindowFact]
    public void Island_from_above_shows_lit_sand_in_the_middle_and_sea_at_the_edges()
    {
        using var window = new WindowHarness();
        SceneManager.Register(PlainIsland.Definition);
        SceneManager.LoadScene(PlainIsland.SceneName);
        window.Step();
        // The camera belongs to the loaded scene, so it is fetched after the load and one frame,
        // then moved above the island.
        var camera = Camera.Main!;
        camera.Transform.Position = new Vector3(0, 120, -60);
        // Aiming at the sand's centre, z 12, puts it at the middle of the 540 by 960 picture,
        // pixel (270, 480).
        camera.Transform.LookAt(new Vector3(0, 0, 12));

        var frame = window.Capture();

        Assert.Equal((540, 960), (frame.Width, frame.Height));
        Assert.True(frame.IsNear(270, 480, LitSand, 8), frame.Describe(270, 480) + $", expected sand {LitSand}");
        foreach (var (x, y) in new[] { (4, 4), (535, 4), (4, 955), (535, 955) })
            Assert.True(frame.IsNear(x, y, LitSea, 8), frame.Describe(x, y) + $", expected sea {LitSea}");
        // The scene has 26 meshes: sea, sand and 24 huts. Culling may drop a few at the edges, so
        // a range is checked instead of an exact count.
        Assert.InRange(window.Backend.DrawnMeshCount, 20, MeshRenderer.Active.Count);
    }

    [WindowFact]
    public void Transparent_surfaces_blend_farthest_first_and_emission_reveal_and_culling_apply()
    {
        using var window = new WindowHarness();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        camera.FieldOfView = 60f;
        // Created nearest first, so drawing in creation order would blend the wrong way round.
        Glowing("Near", new Vector3(-0.8f, 0, 4), new Color(1, 0, 0, 0.5f));
        // The ray through Near's centre reaches z 6 at x -1.2, 0.4 from Far's centre, so the two
        // still overlap at the sampled pixel.
        Glowing("Far", new Vector3(-0.8f, 0, 6), new Color(0, 1, 0, 0.5f));
        var revealed = Glowing("Revealed", new Vector3(0.8f, 0, 5), Color.Blue);
        // Half revealed means the lower half is drawn: the sample at y -0.25 is blue, while the
        // one at 0.3 shows the black background.
        revealed.Material.SetFloat(Material.RevealProperty, 0.5f);
        // Lies behind the camera, so it must be culled; that is why three of the four meshes are
        // counted below.
        Glowing("Behind", new Vector3(0, 0, -5), Color.White);

        var frame = window.Capture();

        var (x, y) = ScreenPixel(camera, new Vector3(-0.8f, 0, 4));
        // Far first leaves (0, 0.5, 0); Near then halves that and adds half red, giving (0.5,
        // 0.25, 0). The opposite order would give (0.25, 0.5, 0).
        Assert.True(frame.IsNear(x, y, new Color(0.5f, 0.25f, 0f), 8), frame.Describe(x, y));
        var (lowX, lowY) = ScreenPixel(camera, new Vector3(0.8f, -0.25f, 5));
        var (highX, highY) = ScreenPixel(camera, new Vector3(0.8f, 0.3f, 5));
        Assert.True(frame.IsNear(lowX, lowY, Color.Blue, 8), frame.Describe(lowX, lowY));
        Assert.True(frame.IsNear(highX, highY, Color.Black, 8), frame.Describe(highX, highY));
        Assert.Equal(3, window.Backend.DrawnMeshCount);
    }

    [WindowFact]
    public void A_reveal_reaches_the_renderer_under_the_name_its_shader_takes_and_other_names_are_ignored()
    {
        using var window = new WindowHarness();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        camera.FieldOfView = 60f;
        var water = Glowing("Water", new Vector3(-0.8f, 0, 5), Color.Blue);
        // This shader takes its reveal under a name of its own, so the value must be read through
        // the shader's property name.
        water.Material.Shader = new Shader("Water", revealProperty: "_Water_Reveal");
        var plain = Glowing("Plain", new Vector3(0.8f, 0, 5), Color.Green);
        // Plain keeps its default shader, which does not take this name. If the value were
        // honoured, the cube would vanish and the green check below would fail.
        plain.Material.SetFloat("_Water_Reveal", 0f);
        plain.Material.SetColor("_Unknown", Color.Red);
        // Sampled in the upper part of the cubes, which is the last to appear as a reveal rises.
        var (waterX, waterY) = ScreenPixel(camera, new Vector3(-0.8f, 0.3f, 5));
        var (plainX, plainY) = ScreenPixel(camera, new Vector3(0.8f, 0.3f, 5));

        water.Material.SetFloat("_Water_Reveal", 0f);
        var empty = window.Capture("empty.png");
        water.Material.SetFloat("_Water_Reveal", 1f);
        var full = window.Capture("full.png");

        Assert.True(empty.IsNear(waterX, waterY, Color.Black, 8), empty.Describe(waterX, waterY));
        Assert.True(full.IsNear(waterX, waterY, Color.Blue, 8), full.Describe(waterX, waterY));
        Assert.True(empty.IsNear(plainX, plainY, Color.Green, 8), empty.Describe(plainX, plainY));
    }

    [WindowFact]
    public void Draw_passes_run_in_stage_and_order_after_the_scene()
    {
        using var window = new WindowHarness();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        // A backdrop behind the billboard at z 5 and the cube at z 6, so both must be drawn over
        // the finished scene to be seen.
        Glowing("Wall", new Vector3(0, 0, 8), Color.Blue).Size = new Vector3(20, 20, 0.1f);
        var calls = new List<string>();
        // Added before the early pass on purpose, so that running in order of addition would fail
        // the call list and leave red on top.
        DrawPasses.Add(new RecordingPass("overlay late", DrawStage.Overlay, 5, calls, _ => Raylib_cs.Raylib.DrawRectangle(10, 10, 20, 20, Color.Yellow.ToRaylib())));
        DrawPasses.Add(new RecordingPass("overlay early", DrawStage.Overlay, -5, calls, _ => Raylib_cs.Raylib.DrawRectangle(10, 10, 40, 40, Color.Red.ToRaylib())));
        DrawPasses.Add(new RecordingPass("world", DrawStage.World, 0, calls, c =>
        {
            c.DrawBillboard(new Vector3(0, 0, 5), new Vector2(1, 1), Color.Green);
            // The cube's centre is at z 6, so its front face is at 5.5, the depth sampled below.
            c.DrawMesh(PrimitiveType.Cube, Matrix4x4.CreateTranslation(1, -1.5f, 6), Color.Black, Color.Yellow);
        }));
        // Order 0 places the failing pass between the overlays at -5 and 5, so the late one runs
        // only if the exception is contained.
        DrawPasses.Add(new RecordingPass("broken", DrawStage.Overlay, 0, calls, _ => throw new InvalidOperationException("broken pass")));
        using var logs = new LogCapture();

        window.Step();
        var frame = window.Capture();

        // Step and Capture each draw a frame, so the sequence appears twice.
        Assert.Equal(["world", "overlay early", "broken", "overlay late", "world", "overlay early", "broken", "overlay late"], calls);
        // The pass throws in both frames but is logged once.
        Assert.Equal(1, logs.Count(LogType.Exception));
        // Pixel 15 lies in both squares and shows the later yellow one; pixel 40 lies past the
        // yellow square's end at 30 and inside the red one's at 50.
        Assert.True(frame.IsNear(15, 15, Color.Yellow, 8), frame.Describe(15, 15));
        Assert.True(frame.IsNear(40, 40, Color.Red, 8), frame.Describe(40, 40));
        var (x, y) = ScreenPixel(camera, new Vector3(0, 0, 5));
        Assert.True(frame.IsNear(x, y, Color.Green, 8), frame.Describe(x, y));
        (x, y) = ScreenPixel(camera, new Vector3(1, -1.5f, 5.5f));
        Assert.True(frame.IsNear(x, y, Color.Yellow, 8), frame.Describe(x, y));
        var (wallX, wallY) = ScreenPixel(camera, new Vector3(2, 2, 8));
        Assert.True(frame.IsNear(wallX, wallY, Color.Blue, 8), frame.Describe(wallX, wallY));
    }

    /// <summary>A black surface that shows exactly its emission, whatever the light.</summary>
    private static MeshRenderer Glowing(string name, Vector3 position, Color color)
    {
        var renderer = new GameObject(name).AddComponent<MeshRenderer>();
        renderer.Transform.Position = position;
        // The base colour adds no light of its own but carries the alpha, which decides how far
        // the surface lets others through.
        renderer.Material.Color = new Color(0, 0, 0, color.A);
        renderer.Material.EmissionColor = color;
        return renderer;
    }

    /// <summary>The engine's screen point turned into PNG rows, which count from the top.</summary>
    private static (int X, int Y) ScreenPixel(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return ((int)screen.X, camera.PixelHeight - 1 - (int)screen.Y);
    }

    private sealed class RecordingPass(string name, DrawStage stage, int order, List<string> calls, Action<DrawContext> draw) : IDrawPass
    {
        public DrawStage Stage => stage;

        public int Order => order;

        public void Draw(DrawContext context)
        {
            // Recorded before drawing, so a pass that throws still appears in the list.
            calls.Add(name);
            draw(context);
        }
    }
}
