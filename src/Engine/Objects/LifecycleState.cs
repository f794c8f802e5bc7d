/*
 * Holds data only: four hook lists, each built with its own slot number from 0 to 3, beside the
 * lists of behaviours and objects waiting for a lifecycle step.
 */
namespace Engine;

/// <summary>The behaviours of one engine context waiting for hooks, and the destroy queue.</summary>
internal sealed class LifecycleState
{
    private const int UpdateSlot = 0;
    private const int LateUpdateSlot = 1;
    private const int FixedUpdateSlot = 2;
    private const int OnGUISlot = 3;

    public readonly HookList UpdateList = new(UpdateSlot);
    public readonly HookList LateUpdateList = new(LateUpdateSlot);
    public readonly HookList FixedUpdateList = new(FixedUpdateSlot);
    public readonly HookList OnGUIList = new(OnGUISlot);
    public readonly Stack<List<Behaviour>> SpareLists = new();
    public readonly List<EngineObject> DestroyQueue = new();
    public readonly List<DelayedDestroy> DelayedDestroys = new();
    /// <summary>
    /// Not readonly, unlike the lists above, so a list reference kept across calls can go stale.
    /// </summary>
    public List<Behaviour> PendingStart = new();
    public List<Behaviour> PendingCreation = new();
    public int BatchDepth;
}
