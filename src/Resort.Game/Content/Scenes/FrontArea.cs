using System.Numerics;
using Engine;
using Engine.Navigation;
using Resort.Game.World.Construction;

namespace Resort.Game.Content.Scenes;

/// <summary>The beach south of the reception: the palm, litter and coral fields and the dock's plot with the pier it builds.</summary>
internal static class FrontArea
{
    public static readonly Vector2 PalmsCentre = new(-21, -4);
    public static readonly Vector2[] Palms = [new(-20, -6), new(-23, -3), new(-17, -2), new(-25, -8), new(-21, 1), new(-26, 1), new(-18, -9), new(-23, -11)];
    public static readonly Vector2 LitterCentre = new(20, -8);
    public static readonly Vector2[] Litter = [new(14, -10), new(18, -13), new(22, -9), new(25, -5), new(19, -6), new(26, -12)];
    public static readonly Vector2 CoralCentre = new(-28.7f, -6.5f);
    public static readonly Vector2[] Coral = [new(-28, -10), new(-29.5f, -3)];

    public static readonly Vector3 DockPosition = new(0, 0, -17.5f);
    public static readonly Vector2 DockPlot = new(4, 3);

    /// <summary>Closes the pier to the player until the dock is built.</summary>
    public static readonly Footprint PierGate = Footprint.Box("PierGate", -1.6f, -20f, 1.6f, -19f, 2f, Color.FromHex("#7A4E26"));

    public static ConstructionSite Build(Transform parent, GameAssets assets, NavSurface navigation)
    {
        NodeFieldBuilder.Build(parent, assets.Node("Node_PalmTree"), "Field_Palms", PalmsCentre, Palms, navigation);
        NodeFieldBuilder.Build(parent, assets.Node("Node_BeachLitter"), "Field_Litter", LitterCentre, Litter, navigation);
        NodeFieldBuilder.Build(parent, assets.Node("Node_CoralBoulder"), "Field_Coral", CoralCentre, Coral, navigation);
        var holder = SiteBuilder.RevealHolder(parent, "Reveal_Dock");
        var dock = SiteBuilder.Build(holder, assets, "Dock", DockPosition, DockPlot, "Evt_DockBuilt", completed => BuildPier(completed.Transform),
            labelPosition: new Vector3(0, 0.02f, 1.9f));
        // Outside the reveal holder: the shore's gap at the pier is closed before the dock is even revealed.
        var gate = new GameObject("PierGateHolder");
        gate.Transform.SetParent(parent, false);
        FootprintBuilder.Blocker(gate.Transform, PierGate);
        gate.AddComponent<HiddenOnceBuilt>().site = dock;
        dock.GameObject.SetActive(false);
        return dock;
    }

    /// <summary>The deck and its posts, placed in world coordinates whatever <paramref name="parent"/> is.</summary>
    public static void BuildPier(Transform parent)
    {
        var pier = new GameObject("Pier");
        pier.Transform.SetParent(parent, false);
        pier.Transform.Position = Vector3.Zero;
        var wood = Color.FromHex("#A8703A");
        IslandLook.Part(pier, "Deck", Engine.Rendering.PrimitiveType.Cube, new Vector3(0, -0.1f, -25), new Vector3(3f, 0.2f, 12f), wood);
        for (var z = -30f; z <= -20f; z += 2.5f)
            foreach (var x in (float[])[-1.4f, 1.4f])
                IslandLook.Part(pier, "Post", Engine.Rendering.PrimitiveType.Cylinder, new Vector3(x, -0.5f, z), new Vector3(0.25f, 1f, 0.25f), Color.FromHex("#7A4E26"));
    }
}
