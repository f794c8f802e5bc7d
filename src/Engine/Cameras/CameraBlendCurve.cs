namespace Engine.Cameras;

/// <summary>How a blend between two virtual cameras moves over its time.</summary>
public enum CameraBlendCurve
{
    Cut,
    Linear,
    EaseInOut,
}
