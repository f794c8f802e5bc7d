using Engine;
using Resort.Game.World.Guests;

namespace Resort.Game.World.Bar;

/// <summary>Picks the bar for a guest at the end of its visit: the nearest one that has started and is unlocked.</summary>
public sealed class BarManager : Behaviour
{
    private readonly List<BarBuilding> _bars = new();

    /// <summary>The manager created last in this run, or none.</summary>
    public static BarManager? Instance => EngineContext.Current.Local<BarManagerSlot>().Instance;

    public IReadOnlyList<BarBuilding> Bars => _bars;

    protected override void Awake()
    {
        EngineContext.Current.Local<BarManagerSlot>().Instance = this;
        Refresh();
    }

    protected override void OnDestroy()
    {
        var slot = EngineContext.Current.Local<BarManagerSlot>();
        if (slot.Instance == this) slot.Instance = null;
    }

    /// <summary>Every bar of the scene, hidden ones included.</summary>
    public void Refresh()
    {
        _bars.Clear();
        _bars.AddRange(FindObjectsOfType<BarBuilding>(includeInactive: true));
    }

    /// <summary>
    /// Sends the guest to the nearest started, unlocked bar; false when there is none or that bar has no free
    /// sunbed (no other bar is tried then).
    /// </summary>
    public bool TrySendAfterPoolForced(CustomerController? guest, Action? continuation)
    {
        if (guest is null || !IsAlive(guest)) return false;
        BarBuilding? nearest = null;
        var best = float.MaxValue;
        foreach (var bar in _bars)
        {
            if (!IsAlive(bar) || !bar.IsAvailable) continue;
            var distance = System.Numerics.Vector3.DistanceSquared(bar.Transform.Position, guest.Transform.Position);
            if (distance >= best) continue;
            best = distance;
            nearest = bar;
        }
        return nearest is not null && nearest.TryUse(guest, continuation);
    }
}
