using System.Numerics;

namespace Engine.Particles;

/// <summary>One live particle. Position and velocity are in world or emitter-local space, as the emitter simulates.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Size and colour at the particle's current age, after the over-life modifiers.</summary>
    public float Size;
    public Color Color;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
