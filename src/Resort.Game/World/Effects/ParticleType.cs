namespace Resort.Game.World.Effects;

/// <summary>The game's particle effects, by kind.</summary>
public enum ParticleType
{
    CustomerSleep = 0,
    Dust = 1,
    BuildingCleaned = 2,
}
