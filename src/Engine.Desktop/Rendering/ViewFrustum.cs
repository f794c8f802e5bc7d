using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>The camera's view volume in camera space, for skipping objects that cannot be on screen.</summary>
internal readonly struct ViewFrustum
{
    private readonly Matrix4x4 _view;
    private readonly Vector3 _right;
    private readonly Vector3 _left;
    private readonly Vector3 _top;
    private readonly Vector3 _bottom;
    private readonly float _near;
    private readonly float _far;

    public ViewFrustum(Matrix4x4 view, Camera camera)
    {
        _view = view;
        var tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var tanX = tanY * camera.Aspect;
        _right = Vector3.Normalize(new Vector3(1, 0, -tanX));
        _left = Vector3.Normalize(new Vector3(-1, 0, -tanX));
        _top = Vector3.Normalize(new Vector3(0, 1, -tanY));
        _bottom = Vector3.Normalize(new Vector3(0, -1, -tanY));
        _near = camera.NearClipPlane;
        _far = camera.FarClipPlane;
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool MayContain(Vector3 worldCenter, float radius)
    {
        var c = Vector3.Transform(worldCenter, _view);
        if (c.Z + radius < _near || c.Z - radius > _far) return false;
        return Vector3.Dot(_right, c) <= radius && Vector3.Dot(_left, c) <= radius
               && Vector3.Dot(_top, c) <= radius && Vector3.Dot(_bottom, c) <= radius;
    }
}
