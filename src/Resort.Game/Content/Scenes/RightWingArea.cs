/*
 * Lays out the east wing and decides what reveals what. Toilets, pump, bar and sunbeds each go
 * switched off into an active holder of their own, for a quest to reveal, while the pool has no
 * holder because the pump unlocks it. Each plot is built first, then linked or furnished, and
 * switched off last. The sunbeds differ from the other plots: four sites without recipe or label
 * are gathered under one ConstructionGroup, which holds the shared ones. The scrap field and the
 * trash bin are left active from the start.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Quests;
using Resort.Game.World.Construction;
using Resort.Game.World.Items;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The east wing: the scrap field and the plots of the toilet block, the water pump (which brings the pool's plot
/// with it), the beach bar and the four sunbeds bought as one group.
/// </summary>
internal static class RightWingArea
{
    public const string SunbedGroupName = "SunbedGroup";
    public const string SunbedGroupTarget = "Site_Sunbeds";

    public static readonly Vector2 ScrapCentre = new(18, 31);
    public static readonly Vector2[] Scrap = [new(14, 31), new(17, 33), new(20, 30), new(23, 32), new(16, 29)];
    public static readonly Vector3 SunbedGroupPosition = new(28.4f, 0, 15.5f);
    /// <summary>
    /// South to north. The index gives each bed its ID, z 11 being Sunbed_1, so reordering the
    /// values moves the IDs to other beds.
    /// </summary>
    public static readonly float[] SunbedZ = [11, 14, 17, 20];
    public static readonly Vector3 TrashTrigger = new(9.5f, 0, 17.8f);
    /// <summary>
    /// Above the middle of the bin, 0.2 higher than its top.
    /// </summary>
    public static readonly Vector3 TrashTarget = new(9.5f, 1.2f, 17.8f);
    public static readonly Footprint TrashBin = Footprint.Box("Bin", 9f, 17.3f, 10f, 18.3f, 1f, Engine.Color.FromHex("#3A7D44"));

    /// <summary>The trigger round the bin reaches this far past each of its sides, so walking into it from any side drops what is carried.</summary>
    public const float TrashReach = 0.7f;

    public static void Build(Transform parent, GameAssets assets, NavSurface navigation)
    {
        NodeFieldBuilder.Build(parent, assets.Node("Node_ScrapPile"), "Field_Scrap", ScrapCentre, Scrap, navigation);

        var toilets = SiteBuilder.Build(SiteBuilder.RevealHolder(parent, "Reveal_ToiletBlock"), assets, "ToiletBlock", ToiletBlockFurnisher.BlockPosition, new Vector2(6, 4), "Evt_ToiletBlockBuilt",
            completed => ToiletBlockFurnisher.Furnish(completed, assets, navigation));
        // Needs the finished site: SiteBuilder.Build runs the furnishing callback before it adds
        // the ConstructionSite, so linking cannot be done in there.
        ToiletBlockFurnisher.Link(toilets);
        toilets.GameObject.SetActive(false);

        // The pool's plot comes with the pump, at its completion and at every restore.
        var pool = SiteBuilder.Build(parent, assets, "Pool", PoolFurnisher.PoolPosition, PoolFurnisher.Basin, "Evt_PoolBuilt", completed => PoolFurnisher.Furnish(completed, navigation));
        PoolFurnisher.Link(pool);
        pool.GameObject.SetActive(false);
        var pump = SiteBuilder.Build(SiteBuilder.RevealHolder(parent, "Reveal_WaterPump"), assets, "WaterPump", new Vector3(21, 0, 5), new Vector2(3, 3), "Evt_WaterPumpBuilt", BuildingLooks.WaterPump);
        // The pool has to exist by now, since the pump stores a reference to it; hence the pool is
        // built first.
        pump.AnyObjectToUnlock = [pool.GameObject, WaterPipesBuilder.Build(parent)];
        pump.GameObject.SetActive(false);

        var bar = SiteBuilder.Build(SiteBuilder.RevealHolder(parent, "Reveal_Bar"), assets, "Bar", new Vector3(24, 0, 25.8f), new Vector2(6, 5), "Evt_BarBuilt", BuildingLooks.Bar);
        // Hangs on the site's root and not on the completed building, so it has to be hidden here
        // and unlocked through the list below.
        var sign = Shapes.Add(bar.GameObject, "BarSign", Engine.Rendering.PrimitiveType.Cube, new Vector3(0, 4.4f, -2.2f), new Vector3(2.4f, 0.7f, 0.1f), "#E76F51");
        sign.SetActive(false);
        bar.AnyObjectToUnlock = [sign];
        BarFurnisher.Furnish(bar, assets, navigation);
        bar.GameObject.SetActive(false);

        BuildSunbeds(SiteBuilder.RevealHolder(parent, "Reveal_Sunbeds"), assets).SetActive(false);
        BuildTrash(parent, navigation);
    }

    /// <summary>The bin inside its trigger, where carried supplies are thrown away.</summary>
    private static void BuildTrash(Transform parent, NavSurface navigation)
    {
        var root = new GameObject("TrashStation");
        root.Transform.SetParent(parent, false);
        root.Transform.Position = TrashTrigger;
        FootprintBuilder.Build(root.Transform, TrashBin, navigation);
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The 1 is the bin's width, repeated by hand: 1 + 2 * 0.7 gives 2.4, so the trigger covers
        // x 8.3 to 10.7 round a bin from 9 to 10.
        trigger.Size = new Vector3(1f + 2 * TrashReach, 2f, 1f + 2 * TrashReach);
        trigger.Center = new Vector3(0, 1f, 0);
        var station = root.AddComponent<ResetStationInteraction>();
        station.trashTarget = SiteBuilder.Child(root, "TrashTarget", Vector3.Zero).Transform;
        // Set as a world position, which replaces the zero offset given to Child.
        station.trashTarget.Position = TrashTarget;
    }

    /// <summary>The group's root with its long child trigger and shared label, and the four sites without recipes of their own.</summary>
    private static GameObject BuildSunbeds(Transform parent, GameAssets assets)
    {
        var root = new GameObject(SunbedGroupName);
        root.Transform.SetParent(parent, false);
        root.Transform.Position = SunbedGroupPosition;
        root.AddComponent<QuestTarget>().TargetID = SunbedGroupTarget;
        var group = root.AddComponent<ConstructionGroup>();
        group._groupName = "Sunbeds";
        group._recipeData = assets.Catalogue.Get<BuildingRecipeData>("Recipe_Sunbeds");

        var trigger = SiteBuilder.Child(root, "GroupTrigger", Vector3.Zero);
        trigger.Transform.Position = new Vector3(26.8f, 0, 15.5f);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Covers z 10 to 21, from the first bed's plot (10 to 12) to the last one's (19 to 21),
        // and x 25.6 to 28, which overlaps the plots' near edge at 27.4 by 0.6.
        box.Size = new Vector3(2.4f, 2f, 11f);
        box.Center = new Vector3(0, 1f, 0);
        trigger.AddComponent<ConstructionSiteChildTrigger>();

        group._groupUI = ConstructionTemplates.BuildGroundLabel(root.Transform, Vector3.Zero, assets.Templates[ConstructionTemplates.CostRowName]);
        group._groupUI.Transform.Position = new Vector3(25.8f, 0.02f, 15.5f);
        for (var i = 0; i < SunbedZ.Length; i++)
        {
            // Without a recipe the site's own _recipeData is null; the group's Recipe_Sunbeds
            // stands for all four, so each bed must also be added to _sites below.
            var site = SiteBuilder.Build(root.Transform, assets, "Sunbed_" + (i + 1), new Vector3(28.6f, 0, SunbedZ[i]), new Vector2(2.4f, 2f), "Evt_SunbedBuilt",
                BuildingLooks.Sunbed, recipe: false, groundLabel: false);
            SunbedFurnisher.Furnish(site);
            group._sites.Add(site);
        }
        return root;
    }
}
