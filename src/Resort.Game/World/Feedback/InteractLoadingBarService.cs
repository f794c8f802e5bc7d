/*
 * Takes a loading bar from the object pool, parents it and places it at a local offset; the bar
 * then returns itself to the pool when its fill completes or it is stopped.
 */
using System.Numerics;
using Engine;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;

namespace Resort.Game.World.Feedback;

/// <summary>Shows the fill ring of a timed interaction, over the player unless told where.</summary>
public sealed class InteractLoadingBarService : BaseService<InteractLoadingBarService>
{
    public static readonly Vector3 DefaultOffset = new(0f, 3.2f, 0f);

    public Template? loadingBarTemplate;

    public InteractLoadingBar? SpawnInteractLoadingBar(Transform? parent = null, Vector3? offset = null)
    {
        if (loadingBarTemplate is null) return null;
        // With neither a given parent nor a registered player, the parent stays null.
        parent ??= ServiceLocator.HasService<Player>() ? ServiceLocator.GetService<Player>()!.Transform : null;
        var copy = ObjectPools.Spawn(loadingBarTemplate, parent);
        copy.Transform.LocalPosition = offset ?? DefaultOffset;
        return copy.GetComponent<InteractLoadingBar>();
    }
}
