using Resort.Game.World.Facilities;
using Resort.Game.World.Guests;

namespace Resort.Game.World.Bar;

/// <summary>Picks the bar for a guest at the end of its visit: the nearest one that has started and is unlocked.</summary>
public sealed class BarManager : FacilityManager<BarManager, BarBuilding>
{
    /// <summary>
    /// Sends the guest to the nearest started, unlocked bar; false when there is none or that bar has no free
    /// sunbed (no other bar is tried then).
    /// </summary>
    public bool TrySendAfterPoolForced(CustomerController? guest, Action? continuation)
    {
        if (guest is null || !IsAlive(guest)) return false;
        return Nearest(guest.Transform.Position, bar => bar.IsAvailable) is { } bar && bar.TryUse(guest, continuation);
    }
}
