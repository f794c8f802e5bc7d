namespace Engine.Particles;

/// <summary>A value at a point 0..1 along a <see cref="FloatCurve"/>.</summary>
public readonly record struct CurveKey(float Time, float Value);
