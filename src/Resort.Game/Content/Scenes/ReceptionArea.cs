/*
 * Builds the reception under one parent and wires its parts together by direct reference. Build
 * makes the hut and the coin stack first, because the CheckInStation it adds to the hut's root
 * holds the stack; the desk trigger and the receptionist then take the station, and the hiring
 * spot takes the receptionist. The receptionist and the hiring spot are left switched off, the
 * latter inside an active reveal holder. Roots are placed in island coordinates, written after
 * parenting, while the hut's posts, roof and awning are offsets from StationPosition.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Quests;
using Resort.Game.World.Construction;
using Resort.Game.World.Reception;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The middle of the island north of the beach: the reception with its queue, desk, coin stack, receptionist and
/// the spot where he is hired; behind it, the old carts.
/// </summary>
internal static class ReceptionArea
{
    public const string DeskTarget = "ReceptionDesk";
    public const string CoinStackTarget = "CoinStack";
    public const string UnlockTarget = "ReceptionistUnlock";
    /// <summary>
    /// Names the active holder and is also its quest target ID and saved-state ID; UnlockTarget
    /// marks the hiring spot inside it, so the two must stay different.
    /// </summary>
    public const string UnlockReveal = "Reveal_ReceptionistUnlock";

    public static readonly Vector2 CartsCentre = new(0, 31.5f);
    public static readonly Vector2[] Carts = [new(-4, 31), new(0, 33), new(4, 31)];

    /// <summary>
    /// QuestGlows.Add looks both names up in the catalogue, so each has to be the name of a quest
    /// found there.
    /// </summary>
    public const string CheckInQuest = "Q05_CheckInAGuest";
    public const string CoinsQuest = "Q06_CollectTheCoins";

    /// <summary>
    /// Root of the hut. The walls, queue, desk and look point below hold island coordinates of
    /// their own and do not follow it, so moving the reception means changing them too.
    /// </summary>
    public static readonly Vector3 StationPosition = new(0, 0, 15);
    /// <summary>A body and a half apart: seen from the follow camera, closer guests stand inside each other.</summary>
    public static readonly float[] QueueZ = [12.4f, 10.8f, 9.2f, 7.6f, 6.0f];
    public static readonly Vector3 DeskLookPoint = new(0, 1.2f, 14.8f);
    public static readonly Vector3 DeskPosition = new(-1.2f, 0, 15);
    public static readonly Vector3 CoinStackPosition = new(-4.4f, 0, 12.4f);
    public static readonly Vector3 ReceptionistPosition = new(2.4f, 0, 16.6f);
    /// <summary>
    /// Lies 1.4 to the side of the desk trigger, whose near edge is at x -0.2, so the
    /// receptionist's place and the player's do not overlap.
    /// </summary>
    public static readonly Vector3 StandPoint = new(1.2f, 0, 15.2f);
    public static readonly Vector3 UnlockPosition = new(4.6f, 0, 12);

    public static readonly Footprint BackWall = Footprint.Box("BackWall", -3.2f, 17.1f, 3.2f, 17.4f, 2.6f, Color.FromHex("#FFF3D6"));
    /// <summary>
    /// Covers z 13.1 to 13.9: the first queue point, at 12.4, is 0.7 in front of it, and the desk
    /// trigger starts 0.3 behind it, at 14.2. Build also finds the mesh to light by this
    /// footprint's name.
    /// </summary>
    public static readonly Footprint Counter = Footprint.Box("Counter", -2.2f, 13.1f, 2.2f, 13.9f, 1.1f, Color.FromHex("#8B5A2B"));

    public static void Build(Transform parent, GameAssets assets, NavSurface navigation)
    {
        var reception = BuildLook(parent, navigation);
        var coins = BuildCoinStack(parent, assets);
        var station = reception.AddComponent<CheckInStation>();
        station._coinStack = coins;
        // Child takes a local position and the hut's root is not turned or scaled, so the
        // subtraction lands the point on DeskLookPoint: (0, 1.2, 14.8) less (0, 0, 15) gives (0,
        // 1.2, -0.2).
        station._deskLookPoint = SiteBuilder.Child(reception, "DeskLookPoint", DeskLookPoint - StationPosition).Transform;
        station._questInteractable = reception.AddComponent<QuestInteractable>();
        station._questInteractable.onInteractEvent = assets.Events["Evt_CheckIn"];
        // Points are added from the counter outwards, so index 0 is the place nearest the desk; a
        // new entry in QueueZ has to keep that order.
        foreach (var z in QueueZ)
            station._queuePoints.Add(Point(parent, "QueuePoint", new Vector3(0, 0, z)));
        // The desk is a trigger behind the counter: the counter is what lights up.
        QuestGlows.Add(BuildDesk(parent, assets, station), assets, CheckInQuest, reception.Transform.Find(Counter.Name)!.GameObject);
        var worker = BuildReceptionist(parent, station);
        BuildUnlock(parent, assets, worker);
        NodeFieldBuilder.Build(parent, assets.Node("Node_OldCart"), "Field_Carts", CartsCentre, Carts, navigation);
    }

    /// <summary>The hut open at both sides behind the counter: back wall, corner posts, striped roof, the counter.</summary>
    public static GameObject BuildLook(Transform parent, NavSurface? navigation)
    {
        // The root carries no check-in logic yet: Build adds the station to the returned object,
        // so a caller that needs just the look can stop here.
        var reception = new GameObject("Reception");
        reception.Transform.SetParent(parent, false);
        reception.Transform.Position = StationPosition;
        FootprintBuilder.Build(reception.Transform, BackWall, navigation);
        FootprintBuilder.Build(reception.Transform, Counter, navigation);
        // Offsets from the root from here on: z -1.9 is 13.1 on the island, level with the
        // counter's front edge.
        foreach (var x in (float[])[-3f, 3f])
            IslandLook.Part(reception, "Post", PrimitiveType.Cylinder, new Vector3(x, 1.3f, -1.9f), new Vector3(0.25f, 2.6f, 0.25f), Color.FromHex("#8B5A2B"));
        var roof = IslandLook.Part(reception, "Roof", PrimitiveType.Cube, new Vector3(0, 2.75f, 0.3f), new Vector3(7f, 0.3f, 5.2f), Color.FromHex("#E76F51"));
        // Reaches from z 12.35 to 12.95 on the island, mostly outside the see-through box, which
        // starts at 12.7; it is handed over with the roof so that both fade together.
        var awning = IslandLook.Part(reception, "Awning", PrimitiveType.Cube, new Vector3(0, 2.55f, -2.35f), new Vector3(7f, 0.12f, 0.6f), Color.FromHex("#FFFFFF"));
        // The roof fades, the back wall stays: a wall gone from sight would still stop a player coming from behind.
        SeeThrough.Add(reception, new Vector3(0, 2.75f, 0.3f), new Vector3(7f, 0.6f, 5.2f), roof, awning);
        return reception;
    }

    private static CoinStack BuildCoinStack(Transform parent, GameAssets assets)
    {
        var root = new GameObject("CoinStack");
        root.Transform.SetParent(parent, false);
        root.Transform.Position = CoinStackPosition;
        root.AddComponent<QuestTarget>().TargetID = CoinStackTarget;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Extends 0.4 past each side of the pallet, so the stack reacts to someone standing just
        // beside it.
        trigger.Size = new Vector3(2.8f, 2f, 2.8f);
        trigger.Center = new Vector3(0, 1f, 0);
        BuildCoinPad(root);
        var stack = root.AddComponent<CoinStack>();
        stack._coinPoolKey = "Money";
        stack.collectMoneyGameEvent = assets.Events["Evt_CoinsCollected"];
        // Comes after the pad is built, because the glow collects its mesh renderers once, during
        // this call; a mesh added later would not pulse.
        QuestGlows.Add(root, assets, CoinsQuest);
        return stack;
    }

    /// <summary>A wooden pallet with a gold rim and a coin painted in its middle, where the check-in coins pile up.</summary>
    private static void BuildCoinPad(GameObject root)
    {
        Shapes.Add(root, "Pallet", PrimitiveType.Cube, new Vector3(0, 0.05f, 0), new Vector3(2f, 0.1f, 2f), "#8B5A2B");
        // Planks 0.5 deep at steps of 0.6 leave gaps of 0.1 through which the darker pallet shows.
        foreach (var z in (float[])[-0.6f, 0f, 0.6f])
            Shapes.Add(root, "Plank", PrimitiveType.Cube, new Vector3(0, 0.11f, z), new Vector3(1.9f, 0.03f, 0.5f), "#A8703A");
        // Each bar is 2.1 long on a 2-unit pallet, so the bars overlap at the corners and leave no
        // notch.
        foreach (var (x, z, width, depth) in ((float, float, float, float)[])[(0, -1f, 2.1f, 0.1f), (0, 1f, 2.1f, 0.1f), (-1f, 0, 0.1f, 2.1f), (1f, 0, 0.1f, 2.1f)])
            Shapes.Add(root, "Rim", PrimitiveType.Cube, new Vector3(x, 0.14f, z), new Vector3(width, 0.08f, depth), "#E0A800");
        // The coin's centre is 0.01 below that of its face, so the two discs do not share a top
        // surface and flicker.
        Shapes.Add(root, "Coin", PrimitiveType.Cylinder, new Vector3(0, 0.13f, 0), new Vector3(0.9f, 0.02f, 0.9f), "#FFD23F");
        Shapes.Add(root, "CoinFace", PrimitiveType.Cylinder, new Vector3(0, 0.14f, 0), new Vector3(0.6f, 0.02f, 0.6f), "#E0A800");
    }

    private static GameObject BuildDesk(Transform parent, GameAssets assets, CheckInStation station)
    {
        var desk = new GameObject("Desk");
        desk.Transform.SetParent(parent, false);
        desk.Transform.Position = DeskPosition;
        desk.AddComponent<QuestTarget>().TargetID = DeskTarget;
        var trigger = desk.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Around DeskPosition this covers x -2.2 to -0.2 and z 14.2 to 15.8, the left half of the
        // space behind the counter.
        trigger.Size = new Vector3(2f, 2f, 1.6f);
        trigger.Center = new Vector3(0, 1f, 0);
        var interaction = desk.AddComponent<CheckInInteraction>();
        interaction._station = station;
        interaction._progressBar = WorldBarTemplates.Bar(desk.Transform, "CheckInBar", new Vector3(0, 3, -1));
        interaction._onCheckInEvent = assets.Events["Evt_DeskCheckIn"];
        interaction._onCheckTryEvent = assets.Events["Evt_NoRoomAvailable"];
        return desk;
    }

    private static CheckInWorker BuildReceptionist(Transform parent, CheckInStation station)
    {
        var root = new GameObject("Receptionist");
        root.Transform.SetParent(parent, false);
        root.Transform.Position = ReceptionistPosition;
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = GuestTemplates.AgentSpeed;
        agent.Radius = GuestTemplates.AgentRadius;
        agent.StoppingDistance = GuestTemplates.StoppingDistance;
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var animator = model.AddComponent<Animator>();
        Shapes.Add(model, "Body", PrimitiveType.Capsule, new Vector3(0, 0.9f, 0), new Vector3(0.55f, 0.9f, 0.45f), "#2A9D8F");
        Shapes.Add(model, "Head", PrimitiveType.Sphere, new Vector3(0, 1.62f, 0), new Vector3(0.42f), "#E0AC69");
        Shapes.Add(model, "Tie", PrimitiveType.Cube, new Vector3(0, 1.15f, 0.24f), new Vector3(0.1f, 0.35f, 0.04f), "#E76F51");
        model.AddComponent<PoseRig>().Map = CharacterPoses.Map;
        var worker = root.AddComponent<CheckInWorker>();
        // The hiring site in BuildUnlock carries the same ID as a separate literal; change both
        // together.
        worker._unlockID = "Receptionist_1";
        // A child of the area and not of the receptionist, so the point stays put while he walks
        // to it.
        worker._staffStandPoint = Point(parent, "StaffStandPoint", StandPoint);
        worker._animator = animator;
        worker._station = station;
        // Stays off until he is hired; the hiring site keeps a reference to him, so he need not be
        // active to be found.
        root.SetActive(false);
        return worker;
    }

    private static void BuildUnlock(Transform parent, GameAssets assets, CheckInWorker worker)
    {
        // The holder stays active while the spot inside it is off, so its saved state can be read
        // and can switch the spot on.
        var holder = SiteBuilder.RevealHolder(parent, UnlockReveal);
        var root = new GameObject("ReceptionistUnlock");
        root.Transform.SetParent(holder, false);
        root.Transform.Position = UnlockPosition;
        root.AddComponent<QuestTarget>().TargetID = UnlockTarget;
        var graphics = SiteBuilder.Child(root, "Graphics", Vector3.Zero);
        Shapes.Add(graphics, "Pad", PrimitiveType.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(2.2f, 0.04f, 2.2f), "#FFC93C");
        // The box sits on a child with a ConstructionSiteChildTrigger, unlike the plots from
        // SiteBuilder.Build, which have their trigger on the root. At 2.6 wide it reaches 0.2 past
        // the pad on each side.
        var trigger = SiteBuilder.Child(root, "Trigger", Vector3.Zero);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.6f, 2f, 2.6f);
        box.Center = new Vector3(0, 1f, 0);
        trigger.AddComponent<ConstructionSiteChildTrigger>();
        var site = root.AddComponent<StaffUnlockSite>();
        site._unlockID = "Receptionist_1";
        site._staffName = "Receptionist";
        site._totalMoneyCost = 300;
        site._workerToUnlock = worker;
        site._unlockGraphicsRoot = graphics;
        site._collectPoint = SiteBuilder.Child(root, "CollectPoint", SiteBuilder.CollectPoint).Transform;
        site._groundUI = ConstructionTemplates.BuildGroundLabel(root.Transform, new Vector3(0, 0.02f, -1.6f), assets.Templates[ConstructionTemplates.CostRowName]);
        site._questInteraction = root.AddComponent<QuestInteractable>();
        site._questInteraction.onInteractEvent = assets.Events["Evt_ReceptionistHired"];
        root.SetActive(false);
    }

    private static Transform Point(Transform parent, string name, Vector3 position)
    {
        var point = new GameObject(name);
        point.Transform.SetParent(parent, false);
        point.Transform.Position = position;
        return point.Transform;
    }
}
