/*
 * Checks which mesh renderers count as active and how a renderer's matrix places its mesh in the
 * world. Renderers are built through game objects on a headless host, then read back through the
 * static active set or by sending a mesh point through the matrix. The host starts with the test
 * class and is disposed with it, so each test has its own.
 */
using System.Numerics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public class MeshRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Only_enabled_renderers_in_active_objects_are_drawn()
    {
        var parent = new GameObject("Parent");
        var renderer = new GameObject("Child").AddComponent<MeshRenderer>();
        renderer.Transform.SetParent(parent.Transform);
        var other = new GameObject("Other").AddComponent<MeshRenderer>();
        Assert.Equal([renderer, other], MeshRenderer.Active.OrderBy(r => r.Name));

        // The two renderers drop out by different routes: one through its inactive parent, the
        // other through its own flag.
        parent.SetActive(false);
        other.Enabled = false;
        Assert.Empty(MeshRenderer.Active);

        parent.SetActive(true);
        other.Enabled = true;
        EngineObject.Destroy(renderer.GameObject);
        _host.Step();
        Assert.Equal([other], MeshRenderer.Active);

        EngineLoop.Reset();
        Assert.Empty(MeshRenderer.Active);
    }

    [Fact]
    public void Mesh_to_world_scales_the_unit_mesh_to_size_then_places_it()
    {
        var cube = new GameObject("Cube").AddComponent<MeshRenderer>().Configure(PrimitiveType.Cube, new Vector3(2, 1, 3), Color.White);
        cube.Center = new Vector3(0, 0.5f, 0);
        cube.Transform.Position = new Vector3(1, 0, 0);
        // The corner (0.5, 0.5, 0.5) times the size is (1, 0.5, 1.5); the centre adds 0.5 to Y and
        // the position adds 1 to X.
        Assert.Equal(new Vector3(2, 1, 1.5f), Vector3.Transform(new Vector3(0.5f), cube.MeshToWorld));
        Assert.Equal(new Vector3(1, 0.5f, 0), cube.WorldCenter);

        var capsule = new GameObject("Capsule").AddComponent<MeshRenderer>().Configure(PrimitiveType.Capsule, new Vector3(1, 3, 1), Color.White);
        // The capsule mesh already has its height: only the diameter scales.
        Assert.Equal(new Vector3(0, 1.5f, 0), Vector3.Transform(new Vector3(0, 1.5f, 0), capsule.MeshToWorld));
    }
}
