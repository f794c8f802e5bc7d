using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;

namespace Resort.Game.World.Effects;

/// <summary>Keeps the view on the player clear: hides the building the camera's view ray hits, and shows it again once the view is free.</summary>
public sealed class TransparencyService : BaseService<TransparencyService>
{
    /// <summary>Where on the player the view aims: his middle, not his feet.</summary>
    public const float PlayerViewHeight = 1f;

    public LayerMask transparentPropLayerMask;
    public BuildingTransparency? currentTransparentProp;

    protected override void Update()
    {
        if (Camera.Main is not { } camera) return;
        var origin = camera.Transform.Position;
        // The follow camera looks ahead of the player, so its forward ray passes over him: the view to keep clear is the one to him.
        var direction = ServiceLocator.HasService<Player>() && ServiceLocator.GetService<Player>() is { } player
            && player.Transform.Position + Vector3.UnitY * PlayerViewHeight - origin is { } toPlayer && toPlayer.LengthSquared() > 0f
                ? Vector3.Normalize(toPlayer)
                : camera.Transform.Forward;
        var ray = new Ray(origin, direction);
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
