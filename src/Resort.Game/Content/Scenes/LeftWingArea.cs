/*
 * Lays out the west wing under the given parent, using the world coordinates in the tables below.
 * Build first makes a hidden construction site and a guest obstacle for each bungalow, then the
 * rock field, then the bush plot that lies on the first bungalow's ground. The bushes share one
 * broken event and go to the clear-area controller as an array, so they have to be placed before
 * it is wired.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Quests;
using Resort.Game.World.Gathering;

namespace Resort.Game.Content.Scenes;

/// <summary>The west wing: the three bungalow plots, the rocks field and the bushes that clear the first bungalow's plot.</summary>
internal static class LeftWingArea
{
    public const string ClearAreaTarget = "ClearArea_Plot1";
    public const string BushBrokenEvent = "Evt_ClearBushBroken";
    public const string ClearAreaQuest = "Q02_ClearTheBushes";

    public static readonly Vector2 RocksCentre = new(-23, 29);
    public static readonly Vector2[] Rocks = [new(-24, 26), new(-21, 29), new(-26, 30), new(-18, 31), new(-23, 33), new(-28, 24)];
    /// <summary>
    /// The same spot as Bungalow_1 at (-12, 0, 13), with Y holding the world Z. Moving one without
    /// the other takes the bushes off that plot.
    /// </summary>
    public static readonly Vector2 ClearAreaCentre = new(-12, 13);
    public static readonly Vector2[] Bushes = [new(-13.5f, 11.5f), new(-10.5f, 11.8f), new(-12, 13.5f), new(-13.8f, 14.8f), new(-10.2f, 14.9f)];

    public static readonly Vector2 BungalowPlot = new(5, 5);

    public static readonly (string Id, Vector3 Position, string Event, int Reward)[] Bungalows =
    [
        ("Bungalow_1", new Vector3(-12, 0, 13), "Evt_Bungalow1Built", 15),
        ("Bungalow_2", new Vector3(-20, 0, 13), "Evt_Bungalow2Built", 20),
        ("Bungalow_3", new Vector3(-16, 0, 21), "Evt_Bungalow3Built", 25),
    ];

    /// <summary>The round hut's body, kept off the guests' walks whether it is built or not.</summary>
    public const float HutSide = 4.6f;

    public static void Build(Transform parent, GameAssets assets, NavSurface navigation)
    {
        foreach (var (id, position, built, reward) in Bungalows)
        {
            var holder = SiteBuilder.RevealHolder(parent, "Reveal_" + id);
            // The lambda captures this row's id and reward, so a finished hut is furnished with
            // its own values.
            SiteBuilder.Build(holder, assets, id, position, BungalowPlot, built, completed => BungalowFurnisher.Furnish(completed, assets, id, reward))
                .GameObject.SetActive(false);
            // Bungalow_1 blocks x -14.3 to -9.7 and z 10.7 to 15.3, which leaves 0.2 of its 5 by 5
            // plot open on each side.
            navigation.AddObstacle(new NavRect(position.X - HutSide / 2f, position.Z - HutSide / 2f, position.X + HutSide / 2f, position.Z + HutSide / 2f));
        }
        NodeFieldBuilder.Build(parent, assets.Node("Node_Rock"), "Field_Rocks", RocksCentre, Rocks, navigation);

        var plot = new GameObject(ClearAreaTarget);
        plot.Transform.SetParent(parent, false);
        plot.Transform.Position = new Vector3(ClearAreaCentre.X, 0, ClearAreaCentre.Y);
        plot.AddComponent<QuestTarget>().TargetID = ClearAreaTarget;
        var broken = assets.Catalogue.Get<GameEvent>(BushBrokenEvent);
        var bushes = new GatherableNode[Bushes.Length];
        for (var i = 0; i < Bushes.Length; i++)
        {
            var bush = NodeFieldBuilder.Place(plot.Transform, assets.Node("Node_Bush"), Bushes[i], navigation);
            // Ids run from ClearBush_1 to ClearBush_5 in array order, so reordering Bushes hands a
            // bush's id to another one.
            bush._customNodeID = "ClearBush_" + (i + 1);
            bush.GameObject.AddComponent<QuestInteractable>().onInteractEvent = broken;
            bushes[i] = bush;
        }
        // After the bushes, so those broken in an earlier run are already down when it looks.
        var clearArea = plot.AddComponent<ClearAreaController>();
        clearArea.quest = assets.Catalogue.Get<BaseQuestSO>(ClearAreaQuest);
        clearArea.gatherableNodesArray = bushes;
    }
}
