using System.Numerics;
using Engine.App;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// A perspective view of the world. Screen points are pixels from the bottom-left corner, viewport points 0..1
/// from the same corner; the z of either is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static List<Camera> Registered => EngineContext.Current.Registries.Cameras;

    private float _fieldOfView = 60f;
    private float _nearClipPlane = 0.3f;
    private float _farClipPlane = 1000f;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in Registered)
                if (camera.CompareTag(MainCameraTag)) return camera;
            return Registered.Count > 0 ? Registered[0] : null;
        }
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = MathF.Max(1e-3f, value);
    }

    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = MathF.Max(_nearClipPlane + 1e-3f, value);
    }

    /// <summary>Fills the screen before anything is drawn.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    public float Aspect => (float)Screen.Width / Screen.Height;

    /// <summary>World to camera space (x right, y up, z forward), row-vector convention; scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera space to clip space with depth mapped to -1..1 between the near and far planes.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(_fieldOfView * MathF.PI / 360f);
            var range = _farClipPlane - _nearClipPlane;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (_farClipPlane + _nearClipPlane) / range, 1,
                0, 0, -2f * _farClipPlane * _nearClipPlane / range, 0);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToCameraMatrix);
        var depth = local.Z;
        // Points on the camera plane have no projection; keep them finite.
        var w = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var f = 1f / MathF.Tan(_fieldOfView * MathF.PI / 360f);
        return new Vector3(
            0.5f + 0.5f * local.X * f / Aspect / w,
            0.5f + 0.5f * local.Y * f / w,
            depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        return new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);
    }

    /// <summary>The world point at viewport (x, y) that lies <c>z</c> in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        Transform.Position + ViewportDirection(viewport.X, viewport.Y) * viewport.Z;

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>The ray from the camera through viewport point (x, y); z is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 viewport) =>
        new(Transform.Position, ViewportDirection(viewport.X, viewport.Y));

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left); z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) =>
        new(Transform.Position, ViewportDirection(screen.X / PixelWidth, screen.Y / PixelHeight));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Direction through viewport (x, y), scaled so that its forward component is 1.</summary>
    private Vector3 ViewportDirection(float x, float y)
    {
        var tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var local = new Vector3((x * 2f - 1f) * tan * Aspect, (y * 2f - 1f) * tan, 1f);
        return Vector3.Transform(local, Transform.Rotation);
    }

    protected internal override void OnEnable()
    {
        if (!Registered.Contains(this)) Registered.Add(this);
    }

    protected internal override void OnDisable() => Registered.Remove(this);

    protected internal override void OnDestroy() => Registered.Remove(this);
}
