using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Rendering;

namespace Resort.Game.Content.Scenes;

/// <summary>The middle of the island north of the beach: the reception and, behind it, the old carts.</summary>
internal static class ReceptionArea
{
    public static readonly Vector2 CartsCentre = new(0, 31.5f);
    public static readonly Vector2[] Carts = [new(-4, 31), new(0, 33), new(4, 31)];

    public static readonly Footprint Hut = Footprint.Box("Hut", -3.2f, 13.9f, 3.2f, 17.4f, 2.6f, Color.FromHex("#FFF3D6"));
    public static readonly Footprint Counter = Footprint.Box("Counter", -2.2f, 13.1f, 2.2f, 13.9f, 1.1f, Color.FromHex("#8B5A2B"));

    public static void Build(Transform parent, GameAssets assets, NavSurface navigation)
    {
        BuildLook(parent, navigation);
        NodeFieldBuilder.Build(parent, assets.Node("Node_OldCart"), "Field_Carts", CartsCentre, Carts, navigation);
    }

    public static void BuildLook(Transform parent, NavSurface? navigation)
    {
        var reception = new GameObject("Reception");
        reception.Transform.SetParent(parent, false);
        FootprintBuilder.Build(reception.Transform, Hut, navigation);
        FootprintBuilder.Build(reception.Transform, Counter, navigation);
        var roof = IslandLook.Part(reception, "Roof", PrimitiveType.Cube, new Vector3(0, 2.75f, 15.3f), new Vector3(7f, 0.3f, 5.2f), Color.FromHex("#E76F51"));
        roof.Name = "Roof";
    }
}
