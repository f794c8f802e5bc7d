using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Resort.Game.Framework.Utilities;

public static class RectTransformExtensions
{
    /// <summary>The world point on the element's plane under the screen point of its position, as the main camera sees it.</summary>
    public static Vector3 GetWorldPositionOfCanvasElement(this RectTransform element)
    {
        var screen = RectTransformUtility.PivotScreenPoint(element);
        if (Camera.Main is not { } camera) return new Vector3(screen, 0f);
        var ray = camera.ScreenPointToRay(screen);
        var plane = element.Transform.Position;
        var normal = element.Transform.Forward;
        var denominator = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denominator) < 1e-6f) return plane;
        var distance = Vector3.Dot(plane - ray.Origin, normal) / denominator;
        return ray.Origin + ray.Direction * distance;
    }
}
