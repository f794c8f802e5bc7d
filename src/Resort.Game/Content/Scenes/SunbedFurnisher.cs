/*
 * Completes a finished sunbed by adding its gameplay parts to the site's completed root. Furnish
 * adds the frame's collider, then the SunbedBuilding, which gets the entry and bubble transforms.
 * The serving trigger comes last because it points back to that building.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Resort.Game.World.Construction;
using Resort.Game.World.Sunbeds;

namespace Resort.Game.Content.Scenes;

/// <summary>A built sunbed's working parts: where the guest lies, where its drink bubble shows, the serving spot beside it and its solid frame.</summary>
internal static class SunbedFurnisher
{
    public static readonly Vector3 EntryPoint = new(0, 0.45f, 0);
    public const float EntryYaw = 90f;
    public static readonly Vector3 BubblePoint = new(0, 2.3f, 0);
    public static readonly Vector3 ServeSpot = new(-1.6f, 0, 0);
    public static readonly Vector2 ServeSpotSize = new(1.4f, 1.6f);

    public static SunbedBuilding Furnish(ConstructionSite site)
    {
        // The completed root and its "Frame" child must exist before this call, as both are
        // dereferenced without a check.
        var completed = site._completedRoot!;
        completed.Transform.Find("Frame")!.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.2f, 0.8f);
        var sunbed = completed.AddComponent<SunbedBuilding>();
        var entry = SiteBuilder.Child(completed, "EntryPoint", EntryPoint);
        entry.Transform.LocalEulerAngles = new Vector3(0, EntryYaw, 0);
        sunbed._entryPoint = entry.Transform;
        sunbed.bubbleTransform = SiteBuilder.Child(completed, "BubblePoint", BubblePoint).Transform;

        var spot = SiteBuilder.Child(completed, "ServeSpot", ServeSpot);
        var trigger = spot.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(ServeSpotSize.X, 2f, ServeSpotSize.Y);
        // With a height of 2 m, a centre at 1 m makes the trigger span 0 to 2 m above the spot.
        trigger.Center = new Vector3(0, 1f, 0);
        spot.AddComponent<SunbedInteractTrigger>()._sunbedBuilding = sunbed;
        return sunbed;
    }
}
