using Engine;
using Engine.Physics;

namespace Resort.Game.World.Sunbeds;

/// <summary>The spot beside a sunbed: walking in with a tray serves its waiting guest, walking out before the bar is full cancels.</summary>
public sealed class SunbedInteractTrigger : Behaviour
{
    public SunbedBuilding? _sunbedBuilding;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) _sunbedBuilding?.TryServe(null);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) _sunbedBuilding?.TryStopInteract();
    }
}
