using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;

namespace Resort.Game.Framework.Utilities;

public static class VectorExtensions
{
    /// <summary><paramref name="origin"/> plus <paramref name="radius"/> times a uniform random point inside the unit sphere.</summary>
    public static Vector3 GetRandomPositionInSphere(Vector3 origin, float radius) => origin + Chance.InsideUnitSphere * radius;


    /// <summary>The position on <paramref name="canvas"/>, relative to its centre, that lies over <paramref name="worldPos"/>.</summary>
    public static Vector2 WorldToCanvasAnchoredPosition(Canvas? canvas, Vector3 worldPos)
    {
        var camera = Camera.Main;
        if (canvas is null || camera is null)
        {
            Debug.LogError("Camera or canvas is null. Returning default!");
            return Vector2.Zero;
        }
        var viewport = camera.WorldToViewportPoint(worldPos);
        if (viewport.Z < 0f)
        {
            Debug.LogError("Transform is behind the camera. Returning default!");
            return Vector2.Zero;
        }
        var size = canvas.RectTransform.Rect.Size;
        return new Vector2(viewport.X * size.X - size.X * 0.5f, viewport.Y * size.Y - size.Y * 0.5f);
    }

    public static Vector2 Xy(this Vector3 v) => new(v.X, v.Y);
}
