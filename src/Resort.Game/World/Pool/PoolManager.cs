using Resort.Game.World.Facilities;
using Resort.Game.World.Guests;

namespace Resort.Game.World.Pool;

/// <summary>Knows every pool of the scene and sends a guest to the nearest free one.</summary>
public sealed class PoolManager : FacilityManager<PoolManager, PoolBuilding>
{
    public IReadOnlyList<PoolBuilding> Pools => Facilities;

    /// <summary>Sends the guest to the nearest built and free pool; false when there is none.</summary>
    public bool TrySendAfterHutForced(CustomerController? guest, Action? onFinished)
    {
        if (guest is null) return false;
        var pool = Nearest(guest.Transform.Position, p => p.IsAvailable);
        return pool is not null && pool.TryUse(guest, onFinished);
    }
}
