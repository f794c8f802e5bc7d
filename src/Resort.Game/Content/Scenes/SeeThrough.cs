/*
 * Adds a trigger box on the TransparentProp layer to a building and gives its BuildingTransparency
 * the renderers to hide.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Resort.Game.Content.Templates;
using Resort.Game.World.Effects;

namespace Resort.Game.Content.Scenes;

/// <summary>The trigger box over a roof that the camera's view ray hits, with the parts it hides.</summary>
internal static class SeeThrough
{
    public static BuildingTransparency Add(GameObject building, Vector3 localCentre, Vector3 size, params GameObject[] hidden)
    {
        var box = new GameObject("SeeThrough") { Layer = GameLayers.TransparentProp };
        box.Transform.SetParent(building.Transform, false);
        box.Transform.LocalPosition = localCentre;
        var collider = box.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = size;
        var transparency = box.AddComponent<BuildingTransparency>();
        // Renderers are collected once, inactive ones included, so meshes added to a part later
        // are missed. A part passed along with its own parent would be listed twice.
        foreach (var part in hidden)
            foreach (var renderer in part.GetComponentsInChildren<MeshRenderer>(true)) transparency.targetRenderers.Add(renderer);
        return transparency;
    }
}
