using Engine;
using Engine.Physics;
using Engine.Rendering;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Effects;

/// <summary>Keeps the view on the player clear: hides the building the camera's view ray hits, and shows it again once the view is free.</summary>
public sealed class TransparencyService : BaseService<TransparencyService>
{
    public LayerMask transparentPropLayerMask;
    public BuildingTransparency? currentTransparentProp;

    protected override void Update()
    {
        if (Camera.Main is not { } camera) return;
        var ray = new Ray(camera.Transform.Position, camera.Transform.Forward);
        if (Physics.Raycast(ray, out var hit, float.PositiveInfinity, transparentPropLayerMask, TriggerInteraction.Collide)
            && hit.Collider!.Transform.GetComponent<BuildingTransparency>() is { } building)
        {
            if (currentTransparentProp is not null && currentTransparentProp != building) currentTransparentProp.SetState(true);
            currentTransparentProp = building;
            building.SetState(false);
            return;
        }
        currentTransparentProp?.SetState(true);
        currentTransparentProp = null;
    }
}
