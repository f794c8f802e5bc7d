using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Resort.Game.Content.Scenes;

/// <summary>The east wing: the scrap field.</summary>
internal static class RightWingArea
{
    public static readonly Vector2 ScrapCentre = new(18, 31);
    public static readonly Vector2[] Scrap = [new(14, 31), new(17, 33), new(20, 30), new(23, 32), new(16, 29)];

    public static void Build(Transform parent, GameAssets assets, NavSurface navigation) =>
        NodeFieldBuilder.Build(parent, assets.Node("Node_ScrapPile"), "Field_Scrap", ScrapCentre, Scrap, navigation);
}
