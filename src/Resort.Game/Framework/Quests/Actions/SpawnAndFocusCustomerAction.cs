/*
 * Looks up the spawn point, takes a guest from the pool there, prepares it and hands the
 * completion callback to the focus service, each step depending on the one before.
 */
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.QuestGuests;

namespace Resort.Game.Framework.Quests.Actions;

/// <summary>Brings a guest out of its pool at a spawn point and shows it through a focus camera; ends when that focus ends.</summary>
public sealed class SpawnAndFocusCustomerAction : IQuestAction
{
    public PoolKey customerPoolKey;
    public string spawnPointID = "";
    public float focusDuration;

    public void Execute(BaseQuestSO? ownerQuest, Action onComplete)
    {
        var registry = ServiceLocator.HasService<QuestTargetRegistry>() ? ServiceLocator.GetService<QuestTargetRegistry>() : null;
        var spawnPoint = registry?.GetTargetSafe(spawnPointID);
        var pools = ServiceLocator.HasService<PoolService>() ? ServiceLocator.GetService<PoolService>() : null;
        // No spawn point, no pool service or no spawned object all lead to null here, and the
        // action then ends at once below.
        var spawned = spawnPoint is null ? null : pools?.Spawn(customerPoolKey, spawnPoint.Position, spawnPoint.Rotation);
        // The guest receives its own pool key; objects without a QuestDrinkCustomer are shown just
        // the same.
        spawned?.GetComponent<QuestDrinkCustomer>()?.Initialize(customerPoolKey);
        if (spawned is null || !ServiceLocator.HasService<TargetFocusService>())
        {
            onComplete();
            return;
        }
        ServiceLocator.GetService<TargetFocusService>()!.Focus(spawned.Transform, focusDuration, onComplete, true);
    }
}
