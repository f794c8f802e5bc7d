/*
 * Listens to the target quests and brings in one QuestDrinkCustomer when any of them starts. Awake
 * subscribes, Start catches a quest already under way, and both routes meet in HandleQuestStarted.
 * The hasSpawned flag keeps a second trigger from bringing another guest until a target quest
 * completes and clears it.
 */
using Engine;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.QuestGuests;

/// <summary>Brings the drink guest when one of its quests starts, or is found running when the game starts.</summary>
public sealed class QuestCustomerSpawner : Behaviour
{
    public BaseQuestSO?[] targetQuests = [];
    public PoolKey customerPoolKey;
    public Transform? spawnPoint;
    public bool hasSpawned;

    protected override void Awake()
    {
        foreach (var quest in targetQuests)
        {
            if (quest is null) continue;
            quest.OnCustomStarted += HandleQuestStarted;
            quest.OnCompleted += ResetSpawner;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var quest in targetQuests)
        {
            if (quest is null) continue;
            quest.OnCustomStarted -= HandleQuestStarted;
            quest.OnCompleted -= ResetSpawner;
        }
    }

    protected override void Start()
    {
        if (!ServiceLocator.HasService<QuestSystem>()) return;
        // The game was left in the middle of such a quest.
        if (ServiceLocator.GetService<QuestSystem>()!.CurrentQuest is { } current && Array.IndexOf(targetQuests, current) >= 0 && !current.IsCompleted)
            HandleQuestStarted();
    }

    public void HandleQuestStarted()
    {
        if (hasSpawned) return;
        // A guest already in the scene is adopted: nothing is spawned, but the flag is set all the
        // same.
        if (FindObjectOfType<QuestDrinkCustomer>() is null)
        {
            // Leaving early keeps hasSpawned false, so a later start event can try again.
            if (!ServiceLocator.HasService<PoolService>() || spawnPoint is null) return;
            var spawned = ServiceLocator.GetService<PoolService>()!.Spawn(customerPoolKey, spawnPoint.Position, spawnPoint.Rotation);
            if (spawned?.GetComponent<QuestDrinkCustomer>() is not { } guest) return;
            // Hands over the key the guest needs to return itself to the pool, and starts its
            // search for a sunbed.
            guest.Initialize(customerPoolKey);
        }
        hasSpawned = true;
    }

    public void ResetSpawner() => hasSpawned = false;
}
