using System.Numerics;

namespace Engine.Splines;

/// <summary>A point on a path: where it is, which way the path runs there (unit length), and at what percent.</summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Tangent, double Percent);
