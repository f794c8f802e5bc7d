using Engine;

namespace Resort.Game.World.Effects;

/// <summary>The template of one kind of particle effect.</summary>
public sealed record ParticleData(ParticleType particleType, Template particle);
