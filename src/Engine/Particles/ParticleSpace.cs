namespace Engine.Particles;

/// <summary>Whether live particles stay where they were born (world) or move with their emitter (local).</summary>
public enum ParticleSpace
{
    Local,
    World,
}
