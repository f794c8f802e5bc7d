/*
 * Small helpers on a transform for its UI rectangle, a reset and a visibility test.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Resort.Game.Framework.Utilities;

public static class TransformExtensions
{
    public static RectTransform? GetRectTransform(this Transform transform) => transform.GetComponent<RectTransform>();

    public static void ResetTransform(this Transform transform)
    {
        // This is the world position, whereas rotation and scale are reset relative to the parent.
        transform.Position = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>In front of the main camera and within its view.</summary>
    public static bool IsInCameraView(this Transform transform)
    {
        if (Camera.Main is not { } camera) return false;
        var v = camera.WorldToViewportPoint(transform.Position);
        // The view spans 0 to 1 on both axes; Z rules out points behind the camera, which can
        // project into that range too.
        return v.Z > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }
}
