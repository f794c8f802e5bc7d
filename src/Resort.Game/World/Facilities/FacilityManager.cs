using System.Runtime.CompilerServices;
using Engine;

namespace Resort.Game.World.Facilities;

/// <summary>
/// One manager per kind of facility: the last one created is the kind's instance for this engine run, and it lists
/// every facility of the kind in the scene, hidden ones included.
/// </summary>
public abstract class FacilityManager<TSelf, TFacility> : Behaviour
    where TSelf : FacilityManager<TSelf, TFacility>
    where TFacility : Component
{
    private readonly List<TFacility> _facilities = new();

    /// <summary>The manager created last in this engine run.</summary>
    public static TSelf? Instance
    {
        get => Slot.Value;
        private set => Slot.Value = value;
    }

    private static StrongBox<TSelf?> Slot => EngineContext.Current.Local<StrongBox<TSelf?>>();

    protected IReadOnlyList<TFacility> Facilities => _facilities;

    protected override void Awake()
    {
        Instance = (TSelf)this;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Refresh()
    {
        _facilities.Clear();
        _facilities.AddRange(FindObjectsOfType<TFacility>(true));
    }

    /// <summary>The nearest facility to <paramref name="from"/> that <paramref name="qualifies"/>; ties go to the earlier one.</summary>
    protected TFacility? Nearest(System.Numerics.Vector3 from, Func<TFacility, bool> qualifies) => FacilityChoice.Nearest(_facilities, from, qualifies);
}
