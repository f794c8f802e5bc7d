using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen points and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of a screen-space element's plane under a screen point (pixels, origin bottom-left), in the element's
    /// own space. False when the element is collapsed (scaled to zero).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        rect.EnsureUpToDate();
        if (!Matrix4x4.Invert(rect.Transform.LocalToWorld, out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0), inverse);
        localPoint = new Vector2(local.X, local.Y);
        return float.IsFinite(localPoint.X) && float.IsFinite(localPoint.Y);
    }

    /// <summary>The point where a world ray meets the plane of a world-space element, in the element's own space.</summary>
    public static bool RayToLocalPointInRectangle(RectTransform rect, Vector3 rayOrigin, Vector3 rayDirection, out Vector2 localPoint)
    {
        localPoint = default;
        rect.EnsureUpToDate();
        var matrix = rect.Transform.LocalToWorld;
        var origin = matrix.Translation;
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, matrix));
        var denominator = Vector3.Dot(normal, rayDirection);
        if (MathF.Abs(denominator) < 1e-6f) return false;
        var distance = Vector3.Dot(origin - rayOrigin, normal) / denominator;
        if (distance < 0) return false;
        if (!Matrix4x4.Invert(matrix, out var inverse)) return false;
        var local = Vector3.Transform(rayOrigin + rayDirection * distance, inverse);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen point (pixels, origin bottom-left) of a screen-space element's pivot.</summary>
    public static Vector2 PivotScreenPoint(RectTransform rect)
    {
        rect.EnsureUpToDate();
        var position = rect.Transform.Position;
        return new Vector2(position.X, position.Y);
    }

    /// <summary>The screen point of the centre of a screen-space element's rectangle.</summary>
    public static Vector2 CenterScreenPoint(RectTransform rect)
    {
        var centre = Vector3.Transform(new Vector3(rect.Rect.Center, 0), rect.Transform.LocalToWorld);
        return new Vector2(centre.X, centre.Y);
    }
}
