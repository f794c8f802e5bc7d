/*
 * Lets each kind of reward grant itself, optionally from a point in the world.
 */
using Engine;

namespace Resort.Game.World.Resources;

/// <summary>Something a quest reward grants.</summary>
public abstract class BaseGameProductSO
{
    public string Name { get; init; } = "";

    public abstract void GetProduct(int amount, Transform? flowPointTransform);
}
