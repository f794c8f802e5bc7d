/*
 * Checks the camera's conversions between world, viewport and screen space, its projection matrix,
 * and the choice of Camera.Main. The constructor fixes a 540 by 960 screen and a tagged camera
 * that looks down from (-6, 18, -7) at (-6, 0, 6), and the expected pixel values rest on that
 * setup. Screen points are in pixels from the lower left, viewport points run from 0 to 1, and z
 * in both is depth in front of the camera.
 */
using System.Numerics;
using Engine.App;
using Engine.Physics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public CameraTests()
    {
        Screen.SetSize(540, 960);
        _camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.FieldOfView = 55f;
        _camera.Transform.Position = new Vector3(-6, 18, -7);
        _camera.Transform.LookAt(new Vector3(-6, 0, 6));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Looked_at_point_is_the_screen_centre_with_x_right_and_y_up()
    {
        var centre = _camera.WorldToScreenPoint(new Vector3(-6, 0, 6));
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        // Depth is measured along the view direction; it equals the plain distance here, about
        // 22.2, only because the point lies on the view axis.
        Assert.Equal(Vector3.Distance(_camera.Transform.Position, new Vector3(-6, 0, 6)), centre.Z, 3);

        var east = _camera.WorldToScreenPoint(new Vector3(-5, 0, 6));
        var north = _camera.WorldToScreenPoint(new Vector3(-6, 0, 7));
        // A step to the east follows the camera's right axis, so only x may change on screen.
        Assert.True(east.X > centre.X && MathF.Abs(east.Y - centre.Y) < 0.01f);
        Assert.True(north.Y > centre.Y);
        Assert.True(_camera.WorldToScreenPoint(new Vector3(-6, 40, -20)).Z < 0, "behind the camera has negative depth");
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 10f)]
    [InlineData(0f, 0f, 3f)]
    [InlineData(1f, 0.25f, 40f)]
    [InlineData(0.9f, 1f, 0.5f)]
    public void Viewport_points_round_trip_and_rays_pass_through_them(float x, float y, float depth)
    {
        // A depth of 10 at a corner is farther than 10 from the camera, as depth runs along the
        // view axis.
        var world = _camera.ViewportToWorldPoint(new Vector3(x, y, depth));

        var back = _camera.WorldToViewportPoint(world);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(depth, back.Z, 3);

        Assert.True(Vector3.Distance(world, _camera.ScreenToWorldPoint(new Vector3(x * 540, y * 960, depth))) < 1e-3f);
        var ray = _camera.ScreenPointToRay(new Vector2(x * 540, y * 960));
        Assert.Equal(_camera.Transform.Position, ray.Origin);
        // Projecting onto the ray gives the distance to travel along it, which GetPoint turns back
        // into the point only if the direction has length 1.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        // The 99 in z must have no effect: a ray depends on x and y alone.
        Assert.Equal(ray.Direction, _camera.ViewportPointToRay(new Vector3(x, y, 99)).Direction);
    }

    [Fact]
    public void Projection_maps_the_near_and_far_planes_to_the_ends_of_the_depth_range()
    {
        _camera.NearClipPlane = 0.5f;
        _camera.FarClipPlane = 200f;
        var projection = _camera.ProjectionMatrix;

        Assert.Equal(-1f, Depth(0.5f), 4);
        Assert.Equal(1f, Depth(200f), 4);
        // A quarter of the width of 540 is 135, so the changed clip planes leave x as it was.
        Assert.Equal(135f, _camera.WorldToScreenPoint(_camera.ViewportToWorldPoint(new Vector3(0.25f, 0.75f, 7))).X, 2);

        float Depth(float z)
        {
            // View space has positive z ahead of the camera here. Dividing by W gives the final
            // depth, -1 at the near plane and 1 at the far plane.
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), projection);
            return clip.Z / clip.W;
        }
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_main_else_the_first_enabled_one()
    {
        var other = new GameObject("Other").AddComponent<Camera>();
        Assert.Same(_camera, Camera.Main);

        // With the tagged camera disabled, the untagged one takes its place.
        _camera.Enabled = false;
        Assert.Same(other, Camera.Main);

        other.GameObject.SetActive(false);
        Assert.Null(Camera.Main);

        _camera.Enabled = true;
        EngineObject.Destroy(_camera.GameObject);
        // Destruction takes effect during the host's step. The other camera is still inactive, so
        // none is left to be main.
        _host.Step();
        Assert.Null(Camera.Main);
    }
}
