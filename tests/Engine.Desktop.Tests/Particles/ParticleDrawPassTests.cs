/*
 * Draws single still particles and one solid wall in a real window, then reads pixels back to
 * check blending order, depth and the soft rim. Dot builds each particle, and ScreenPixel finds
 * where a world point lands in the captured picture.
 */
using System.Numerics;
using Engine.Desktop.Particles;
using Engine.Particles;
using Engine.Rendering;
using WindowTestSupport;

namespace Engine.Desktop.Tests.Particles;

public class ParticleDrawPassTests
{
    [WindowFact]
    public void Particles_blend_farthest_first_over_the_scene_and_hide_behind_solid_meshes()
    {
        using var window = new WindowHarness();
        var pass = ParticleDrawPass.Install();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        // Created nearest first, so drawing in creation order would blend the wrong way round; both lie on one line of sight.
        Dot("Near", new Vector3(-1f, 0f, 4f), new Color(1f, 0f, 0f, 0.5f));
        // Both share the ray x/z = -0.25: -1/4 for Near and -1.5/6 for Far.
        Dot("Far", new Vector3(-1.5f, 0f, 6f), new Color(0f, 1f, 0f, 0.5f));
        Dot("Opaque", new Vector3(1f, 0f, 5f), Color.Yellow);
        Dot("Hidden", new Vector3(0f, 2f, 12f), Color.White);
        var wall = new GameObject("Wall").AddComponent<MeshRenderer>();
        wall.Transform.Position = new Vector3(0f, 2f, 10f);
        wall.Size = new Vector3(4f, 4f, 0.1f);
        wall.Material.Color = Color.Black;
        wall.Material.EmissionColor = Color.Blue;

        var frame = window.Capture();

        // The hidden dot counts too: it is submitted like the others, and the wall's depth is what
        // covers it.
        Assert.Equal(4, pass.DrawnCount);
        var (x, y) = ScreenPixel(camera, new Vector3(-1f, 0f, 4f));
        // Green at half alpha over black gives (0, 0.5, 0); red at half alpha over that gives
        // (0.5, 0.25, 0). The wrong order would give (0.25, 0.5, 0).
        Assert.True(frame.IsNear(x, y, new Color(0.5f, 0.25f, 0f), 12), frame.Describe(x, y));
        (x, y) = ScreenPixel(camera, new Vector3(1f, 0f, 5f));
        Assert.True(frame.IsNear(x, y, Color.Yellow, 12), frame.Describe(x, y));
        (x, y) = ScreenPixel(camera, new Vector3(0f, 2f, 10f));
        Assert.True(frame.IsNear(x, y, Color.Blue, 8), frame.Describe(x, y));
        // Soft dots fade out towards their rim.
        (x, y) = ScreenPixel(camera, new Vector3(1.45f, 0f, 5f));
        // The point is 0.45 from the centre of a dot of radius 0.5, so a little yellow may remain,
        // hence the wide tolerance.
        Assert.True(frame.IsNear(x, y, Color.Black, 40), frame.Describe(x, y));
    }

    private static void Dot(string name, Vector3 position, Color color)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        var emitter = gameObject.AddComponent<ParticleEmitter>();
        emitter.SimulationSpace = ParticleSpace.World;
        // No steady emission and one burst of one give exactly one particle, which zero speed and
        // radius keep at the object's position.
        emitter.RateOverTime = 0f;
        emitter.StartSpeed = 0f;
        emitter.StartSize = 1f;
        emitter.ShapeRadius = 0f;
        emitter.StartLifetime = 10f;
        emitter.StartColor = color;
        emitter.Bursts.Add(new ParticleBurst(0f, 1));
    }

    private static (int X, int Y) ScreenPixel(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        // Screen points count up from the bottom and picture rows down from the top, so in a
        // picture 960 high y 0 becomes row 959.
        return ((int)screen.X, camera.PixelHeight - 1 - (int)screen.Y);
    }
}
