using System.Numerics;

namespace Resort.Game.World.Gathering;

/// <summary>Something the player's swings can hurt.</summary>
public interface IDamageable
{
    bool IsDead { get; }

    void TakeDamage(int amount, Vector3 hitPoint);
}
