using Engine;
using Engine.Physics;

namespace Resort.Game.World.Construction;

/// <summary>A trigger below a paying place that tells the nearest one above it when the player comes and goes.</summary>
public sealed class ConstructionSiteChildTrigger : Behaviour
{
    private IPlayerTriggerTarget? _target;

    public IPlayerTriggerTarget? Target => _target;

    protected override void Awake() => _target = GetComponentInParent<IPlayerTriggerTarget>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(ConstructionSite.PlayerTag)) _target?.SetPlayerInside(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(ConstructionSite.PlayerTag)) _target?.SetPlayerInside(false);
    }
}
