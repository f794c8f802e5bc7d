using Resort.Game.World.Facilities;
using Resort.Game.World.Guests;

namespace Resort.Game.World.Toilets;

/// <summary>Knows every toilet of the scene and sends a guest to the nearest one that takes it.</summary>
public sealed class ToiletsManager : FacilityManager<ToiletsManager, ToiletBuilding>
{
    public IReadOnlyList<ToiletBuilding> Toilets => Facilities;

    /// <summary>Sends the guest to the nearest built, clean and free toilet; false when there is none.</summary>
    public bool TrySendAfterHutForced(CustomerController? guest, Action? onFinished)
    {
        if (guest is null) return false;
        var toilet = Nearest(guest.Transform.Position, t => t.IsUnlocked && t.IsAvailable);
        return toilet is not null && toilet.TryUse(guest, onFinished);
    }
}
