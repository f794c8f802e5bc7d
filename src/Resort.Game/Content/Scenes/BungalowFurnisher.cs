/*
 * Builds a whole bungalow under its completed root and wires the room to its bars, signs, sleep
 * points, items and cleaning spot. It makes its own hut, thatch and ResortBuilding, so using it
 * together with BuildingLooks.Bungalow on one root would add them twice. Furnish drives the
 * helpers: the door comes first, then the room with its points and items, and last the cleaning
 * spot, which needs the finished room. Positions are relative to the completed root, with the door
 * towards negative z.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.WorldUI;
using Resort.Game.World.Effects;
using Resort.Game.World.Rooms;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The inside of a finished bungalow: the room with its beds, bars and signs, the swinging door, the cleaning spot
/// in front, the quest target and the roof that turns see-through.
/// </summary>
internal static class BungalowFurnisher
{
    public const string DirtyEvent = "Evt_RoomBecameDirty";
    public const string CleanedEvent = "Evt_RoomCleaned";
    public const string TargetPrefix = "Room_";
    public const float SleepSeconds = 8f;

    public static readonly Vector3 InteractionPoint = new(0, 0, -3.1f);
    /// <summary>
    /// The trigger here is 1.4 deep, so it covers z from -4.5 to -3.1 and its near edge meets
    /// InteractionPoint.
    /// </summary>
    public static readonly Vector3 CleaningSpot = new(0, 0, -3.8f);
    /// <summary>
    /// The bed is 0.5 high around 0.25, so y = 0.5 is its upper surface; x and z are those of the
    /// bed.
    /// </summary>
    public static readonly Vector3 SleepPosition = new(0, 0.5f, 0.8f);
    public const float SleepYaw = -90f;

    /// <summary>
    /// The id becomes both the building ID and part of the quest target, so it must differ between
    /// bungalows; the reward is the money for one stay.
    /// </summary>
    public static void Furnish(GameObject completed, GameAssets assets, string id, int reward)
    {
        var hut = Shapes.Add(completed, "Hut", PrimitiveType.Cylinder, new Vector3(0, 1.3f, 0), new Vector3(4.4f, 2.6f, 4.4f), "#F4E7CF");
        // A square box stands in for the round wall: its sides lie 1.95 from the centre, 0.25
        // inside the wall's radius of 2.2, while its corners reach out to about 2.76.
        hut.AddComponent<BoxCollider>().Size = new Vector3(3.9f, 2.6f, 3.9f);
        var thatch = Shapes.Add(completed, "Thatch", PrimitiveType.Cone, new Vector3(0, 3.5f, 0), new Vector3(5.2f, 1.8f, 5.2f), "#C9A45C");
        // Takes both the hut and the thatch, so the wall clears together with the roof.
        SeeThrough.Add(completed, new Vector3(0, 3.2f, 0), new Vector3(4.6f, 1.4f, 4.6f), hut, thatch);
        BuildDoor(completed);

        var room = completed.AddComponent<ResortBuilding>();
        room.MaxCapacity = 1;
        room._settings = new ActivitySettings { Type = BuildingType.Bungalow, Duration = SleepSeconds, MoneyReward = reward };
        room._buildingID = id;
        // A missing event name throws here, as it does for the cleaned event below.
        room._onRoomBecameDirty = assets.Events[DirtyEvent];
        room._interactionPoint = SiteBuilder.Child(completed, "InteractionPoint", InteractionPoint).Transform;
        // Both sleep points get the same place, which works because the room holds one guest at a
        // time.
        room._manSleepPoint = SleepPoint(completed, "ManSleepPoint");
        room._womanSleepPoint = SleepPoint(completed, "WomanSleepPoint");
        room._activityProgressBar = WorldBarTemplates.Bar(completed.Transform, "SleepBar", new Vector3(0, 4.8f, 0));
        // Three bars side by side, as many as the items BuildItems makes.
        room._itemCleaningBars = [.. new[] { -0.9f, 0f, 0.9f }.Select(x => WorldBarTemplates.Bar(completed.Transform, "CleaningBar", new Vector3(x, 4.2f, 0), 80f))];
        room.sleepFadeSprite = WorldBarTemplates.SleepSprite(completed.Transform, new Vector3(1.3f, 4.2f, 0));
        room._cleaningSign = SignTemplates.Build(completed, "CleaningSign", 5.6f, SignTemplates.NeedsCleaning);
        room._roomVisuals = BuildItems(completed);
        // With id "1" the target is "Room_1"; a quest can point at the room only if quests.json
        // lists that same ID among its targets.
        SiteBuilder.Child(completed, TargetPrefix + id, Vector3.Zero).AddComponent<QuestTarget>().TargetID = TargetPrefix + id;

        var spot = SiteBuilder.Child(completed, "CleaningSpot", CleaningSpot);
        var trigger = spot.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2.4f, 2f, 1.4f);
        // Lifts the box of height 2 so that it starts at the ground.
        trigger.Center = new Vector3(0, 1f, 0);
        var cleaning = spot.AddComponent<CleaningInteraction>();
        cleaning._targetBuilding = room;
        cleaning._questInteractable = spot.AddComponent<QuestInteractable>();
        // The event is set on the QuestInteractable that shares the spot's object, and the
        // cleaning interaction holds a reference to that component.
        cleaning._questInteractable.onInteractEvent = assets.Events[CleanedEvent];
    }

    /// <summary>
    /// The middle of the bed, turned so that the guest lies along its length with the head to the west: lying
    /// towards the camera, a figure on its back reads as one standing.
    /// </summary>
    private static Transform SleepPoint(GameObject completed, string name)
    {
        var point = SiteBuilder.Child(completed, name, SleepPosition).Transform;
        point.LocalRotation = EulerMath.FromEuler(0, SleepYaw, 0);
        return point;
    }

    /// <summary>
    /// Hangs the door on a hinge at its edge, so that turning the hinge swings the panel and does
    /// not spin it about its middle.
    /// </summary>
    private static void BuildDoor(GameObject completed)
    {
        var doorway = SiteBuilder.Child(completed, "Doorway", new Vector3(0, 0, -2.3f));
        var trigger = doorway.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // A depth of 1.2 around z = -2.3 covers -2.9 to -1.7, so the trigger reaches to both sides
        // of the door.
        trigger.Size = new Vector3(1.4f, 2f, 1.2f);
        trigger.Center = new Vector3(0, 1f, 0);
        var hinge = SiteBuilder.Child(doorway, "Hinge", new Vector3(-0.5f, 0, 0.1f));
        // The panel is 1 wide and sits 0.5 from the hinge, which itself stands at -0.5, so the
        // closed door is centred at x = 0 and z = -2.2.
        Shapes.Add(hinge, "Door", PrimitiveType.Cube, new Vector3(0.5f, 0.9f, 0), new Vector3(1f, 1.8f, 0.15f), "#8B5A2B");
        // Receives the hinge, not the panel, as the part to move.
        doorway.AddComponent<HutDoorAnimController>().hutDoor = hinge.Transform;
    }

    /// <summary>The bed, the curtain and the table, each with a stain shown while it is dirty.</summary>
    private static RoomVisualController BuildItems(GameObject completed)
    {
        var visuals = completed.AddComponent<RoomVisualController>();
        visuals._bedAnimator = Item(completed, "Bed", new Vector3(0, 0.25f, 0.8f), new Vector3(3f, 0.5f, 1.6f), "#FFFFFF");
        visuals._curtainAnimator = Item(completed, "Curtain", new Vector3(-1.4f, 1.3f, 1.2f), new Vector3(0.8f, 1.6f, 0.1f), "#A78BFA");
        visuals._tableAnimator = Item(completed, "Table", new Vector3(1.4f, 0.4f, -0.6f), new Vector3(0.7f, 0.8f, 0.7f), "#8B5A2B");
        return visuals;
    }

    /// <summary>
    /// Makes one item with its animator and a hidden stain. The returned animator is the one
    /// DirtyLook also holds, so the room's visuals and the stain work from the same state.
    /// </summary>
    private static Animator Item(GameObject completed, string name, Vector3 position, Vector3 size, string hex)
    {
        var item = Shapes.Add(completed, name, PrimitiveType.Cube, position, size, hex);
        var animator = item.AddComponent<Animator>();
        // The stain is a child of the item and rests on its top: for the bed, 0.5 high, it is
        // centred at 0.25 + 0.02 = 0.27 and its underside lies at 0.25. It covers 60 percent of
        // each side, here 1.8 by 0.96.
        var stain = Shapes.Add(item, "Stain", PrimitiveType.Cube, new Vector3(0, size.Y / 2f + 0.02f, 0), new Vector3(size.X * 0.6f, 0.04f, size.Z * 0.6f), "#7A5C3A");
        // Starts hidden, so a new room looks clean.
        stain.SetActive(false);
        var look = item.AddComponent<DirtyLook>();
        look.animator = animator;
        look.stain = stain.Transform;
        return animator;
    }
}
