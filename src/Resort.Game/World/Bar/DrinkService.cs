using Engine;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Bar;

/// <summary>Makes the cups the player carries on a tray; whoever ends up with a cup returns it to its pool.</summary>
public sealed class DrinkService : BaseService<DrinkService>
{
    public Template[] cupTemplates = [];

    /// <summary>A cup of a random kind under <paramref name="parent"/>, at the template's local placement; none without templates.</summary>
    public GameObject? SpawnDrink(Transform parent)
    {
        if (cupTemplates.Length == 0) return null;
        return ObjectPools.Spawn(cupTemplates[Chance.Range(0, cupTemplates.Length)], parent);
    }
}
