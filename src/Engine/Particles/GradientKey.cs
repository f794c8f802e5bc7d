namespace Engine.Particles;

/// <summary>A colour at a point 0..1 along a <see cref="ColorGradient"/>.</summary>
public readonly record struct GradientKey(float Time, Color Color);
