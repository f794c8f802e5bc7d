using System.Numerics;

namespace Engine.Navigation;

/// <summary>The result of sampling a surface: the walkable point found and its distance on the ground plane.</summary>
public readonly record struct NavHit(bool Hit, Vector3 Position, float Distance, NavSurface? Surface);
