using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.WorldUI;
using Resort.Game.World.Construction;
using Resort.Game.World.Toilets;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The inside of the finished toilet block: two cabins, each a toilet with its door, its out-of-order sign and the
/// cleaning spot in front, and the paper stand beside them. The cabins are kept off the guests' walks built or not.
/// </summary>
internal static class ToiletBlockFurnisher
{
    public const string PaperTakenEvent = "Evt_PaperTaken";
    public const string PaperDeliveredEvent = "Evt_ToiletPaperDelivered";
    public const string PaperStandTarget = "PaperStand";
    public const string CleaningQuest = "Q12_CleanTheToilets";
    public const float DoorSeconds = 0.8f;

    public static readonly Vector3 BlockPosition = new(11, 0, 25);
    public static readonly float[] ToiletX = [9.6f, 12.4f];
    public static readonly Vector3 CabinSize = new(2.4f, 2.8f, 2.4f);
    public const float EntryZ = 23f;
    public const float CleaningZ = 22.6f;
    // Against the block's west wall, north of the doors' line: off the ways round the block, where walking past
    // would load rolls that keep the hammer down.
    public static readonly Vector3 PaperStandPosition = new(7.2f, 0, 24.8f);

    public static readonly Footprint Block = Footprint.Box("Cabins", ToiletX[0] - CabinSize.X / 2f, BlockPosition.Z - CabinSize.Z / 2f,
        ToiletX[^1] + CabinSize.X / 2f, BlockPosition.Z + CabinSize.Z / 2f, CabinSize.Y, Color.FromHex("#7FD0E8"));

    public static Vector3 ToiletPosition(int index) => new(ToiletX[index], 0, BlockPosition.Z);

    public static Vector3 CleaningSpot(int index) => new(ToiletX[index], 0, CleaningZ);

    public static void Furnish(GameObject completed, GameAssets assets, NavSurface navigation)
    {
        for (var i = 0; i < ToiletX.Length; i++) BuildToilet(completed, assets, i);
        // The cabins stand as one solid with a shared wall: a gap between them narrower than the player is where the
        // finished block would push a player who paid at its centre, and two boxes side by side hand it to and fro.
        var block = FootprintBuilder.Build(completed.Transform, Block, navigation);
        var roof = Shapes.Add(completed, "Roof", PrimitiveType.Cube, new Vector3(0, CabinSize.Y + 0.1f, 0), new Vector3(6f, 0.2f, 3f), "#2A9D8F");
        var cabins = completed.GetComponentsInChildren<ToiletBuilding>(true).Select(t => t.GameObject).Append(block).Append(roof).ToArray();
        SeeThrough.Add(completed, new Vector3(0, CabinSize.Y, 0), new Vector3(6f, 1f, 3f), cabins);
        BuildPaperStand(completed, assets);
    }

    /// <summary>Hands the block's site to its toilets, which are hidden inside it until it is built.</summary>
    public static void Link(ConstructionSite site)
    {
        foreach (var toilet in site.GetComponentsInChildren<ToiletBuilding>(true)) toilet._constructionSite = site;
    }

    private static void BuildToilet(GameObject completed, GameAssets assets, int index)
    {
        var id = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var position = ToiletPosition(index);
        var root = new GameObject("Toilet_" + id);
        root.Transform.SetParent(completed.Transform, false);
        root.Transform.Position = position;
        root.AddComponent<QuestTarget>().TargetID = "Toilet_" + id;

        Shapes.Add(root, "CabinDoor", PrimitiveType.Cube, new Vector3(0, 0.9f, -CabinSize.Z / 2f - 0.03f), new Vector3(1f, 1.8f, 0.05f), "#FFFFFF");
        var door = root.AddComponent<Animator>();
        door.SetStateLength(ToiletBuilding.DoorState, DoorSeconds);

        var toilet = root.AddComponent<ToiletBuilding>();
        toilet._saveId = id;
        toilet.entryPoint = SiteBuilder.Child(root, "EntryPoint", new Vector3(0, 0, EntryZ - position.Z)).Transform;
        toilet.insidePoint = SiteBuilder.Child(root, "InsidePoint", Vector3.Zero).Transform;
        toilet.outOfBusinessIcon = SignTemplates.Build(root, "OutOfOrderSign", 3.6f, SignTemplates.OutOfOrder);
        toilet.cleaningBar = WorldBarTemplates.Bar(root.Transform, "CleaningBar", new Vector3(0, 4.2f, 0));

        var spot = SiteBuilder.Child(root, "CleaningSpot", new Vector3(0, 0, CleaningZ - position.Z));
        var trigger = spot.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.8f, 2f, 1.4f);
        trigger.Center = new Vector3(0, 1f, 0);
        var cleaning = spot.AddComponent<ToiletCleaningInteraction>();
        cleaning.targetToilet = toilet;
        cleaning.paperVisualPoolKey = PoolKey.ToiletPaper;
        cleaning.paperCollectPoint = SiteBuilder.Child(root, "PaperCollectPoint", new Vector3(0, 1f, -1.2f)).Transform;
        cleaning.questInteractable = spot.AddComponent<QuestInteractable>();
        cleaning.questInteractable.onInteractEvent = assets.Events[PaperDeliveredEvent];
    }

    /// <summary>A post with a pile of rolls and the trigger where the player picks them up.</summary>
    private static void BuildPaperStand(GameObject completed, GameAssets assets)
    {
        var stand = new GameObject(PaperStandTarget);
        stand.Transform.SetParent(completed.Transform, false);
        stand.Transform.Position = PaperStandPosition;
        stand.AddComponent<QuestTarget>().TargetID = PaperStandTarget;
        Shapes.Add(stand, "Post", PrimitiveType.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.12f, 1f, 0.12f), "#8B5A2B");
        Shapes.Add(stand, "Shelf", PrimitiveType.Cube, new Vector3(0, 1f, 0), new Vector3(0.8f, 0.06f, 0.5f), "#8B5A2B");
        for (var i = 0; i < 3; i++)
            Shapes.Add(stand, "Roll", PrimitiveType.Cylinder, new Vector3(-0.25f + 0.25f * i, 1.15f, 0), new Vector3(0.22f, 0.22f, 0.22f), "#FFFFFF");
        var trigger = stand.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.8f, 2f, 1.8f);
        trigger.Center = new Vector3(0, 1f, 0);
        var interaction = stand.AddComponent<ToiletPaperStandInteraction>();
        interaction.questInteractable = stand.AddComponent<QuestInteractable>();
        interaction.questInteractable.onInteractEvent = assets.Events[PaperTakenEvent];
        stand.AddComponent<QuestGlowController>().targetQuest = assets.Catalogue.Get<BaseQuestSO>(CleaningQuest);
    }
}
