/*
 * Assembles the player at a spawn point and returns its Player component. Build puts physics and
 * game logic on the root and the animated figure on a child named Model, so the two can move
 * independently. BuildFigure hands back the right hand, which then carries the tool holder, while
 * BuildHeldItems makes the items that ActionItemManager manages. The parts refer to each other
 * through fields filled in here, so each is created before the one that needs it, and Player comes
 * last.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Pools;
using Resort.Game.World.Characters;
using Resort.Game.World.Gathering;
using Resort.Game.World.Items;
using Resort.Game.World.Tools;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The player character: a body with the gathering, movement and held-item parts on its root, and below it the
/// animated model (body, head, cap, arms and legs) with the hammer in its right hand.
/// </summary>
internal static class PlayerBuilder
{
    public const string PlayerName = "Player";
    public const string PlayerTag = "Player";
    public const string ToolWarningEvent = "Evt_ToolWarning";

    /// <summary>The gathering swing loops every 0.8 s and hits 0.45 s into it.</summary>
    public const float SwingSeconds = 0.8f;
    /// <summary>
    /// Seconds from the start of a swing, not a fraction. It has to stay below SwingSeconds for the
    /// hit to fall inside the loop.
    /// </summary>
    public const float HitMoment = 0.45f;

    public const float BodyRadius = 0.35f;
    public const float BodyHeight = 1.8f;

    private const string Shirt = "#FFC93C";
    private const string Shorts = "#3A86FF";
    private const string Cap = "#FF7F11";
    private const string Skin = "#F1C27D";

    public static Player Build(GameAssets assets, Vector3 spawn)
    {
        var root = new GameObject(PlayerName) { Tag = PlayerTag };
        // Set before any child is attached, and children keep their local offsets, so the whole
        // figure lands at the spawn point.
        root.Transform.Position = spawn;
        var body = root.AddComponent<Rigidbody>();
        body.Drag = 0f;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = BodyRadius;
        collider.Height = BodyHeight;
        // Raised by half the height, 0.9, so the capsule runs from 0 to 1.8 and the root's origin
        // is at the feet.
        collider.Center = new Vector3(0, BodyHeight / 2f, 0);

        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var animator = model.AddComponent<Animator>();
        // The last argument is the hit's share of the loop: 0.45 / 0.8 = 0.5625. Changing
        // SwingSeconds alone therefore keeps the hit at 0.45 s but shifts its share.
        animator.AddTimedEvent(TimedAnimationEvent.WhileBool(AnimationKeys.IsGathering, AnimationEventRelay.HitEventName, SwingSeconds, HitMoment / SwingSeconds));
        var animation = model.AddComponent<AnimationController>();
        animation.animator = animator;
        model.AddComponent<AnimationEventRelay>();
        var rightHand = BuildFigure(model);
        model.AddComponent<PoseRig>().Map = CharacterPoses.Map;

        var items = root.AddComponent<ActionItemManager>();
        items.animationController = animation;
        // Equal to the maxCount of the supply stack in BuildHeldItems. Change both together, or
        // the carried count and the visible pile can disagree.
        items.maxSupplyCount = 10;
        items._actionItems = BuildHeldItems(model, items);

        var toolHolder = new GameObject("ToolHolder");
        // Hanging from the hand makes the hammer follow whatever pose moves the right arm.
        toolHolder.Transform.SetParent(rightHand, false);
        toolHolder.Transform.LocalPosition = new Vector3(0, -0.3f, 0.1f);
        toolHolder.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var tools = toolHolder.AddComponent<ToolManager>();
        tools._startingLevel = assets.Tools.StartingLevel;
        tools.toolUpgradeCostsData = assets.Tools.Costs;
        tools.actionItemManager = items;
        foreach (var level in assets.Tools.Levels)
        {
            // A level without a model gives a null hammer, yet its entry is still added, so the
            // level keeps its number and sprite.
            var hammer = level.Model?.Instantiate(toolHolder.Transform);
            tools._tools.Add(new ToolEntry { Level = level.Level, ToolObject = hammer, ToolSprite = level.ToolSprite });
        }

        var gathering = root.AddComponent<PlayerGathering>();
        // A bit mask rather than a layer index: layer 8, for example, would give 256.
        gathering._gatherableLayer = 1 << GameLayers.Gatherable;
        gathering._seperateGameEvent = assets.Catalogue.Get<GameEvent>(ToolWarningEvent);
        root.AddComponent<PlayerMovement>();

        // The arrow point lies 0.05 above the feet to stay clear of the ground, and the holder
        // sits inside it with no offset. QuestBuilder.BuildArrow later parents the guidance arrow
        // through the player's QuestArrowHolder.
        var arrowPoint = Child(root.Transform, "questArrowPoint", new Vector3(0, 0.05f, 0));
        var arrowHolder = Child(arrowPoint, "questArrowHolder", Vector3.Zero);
        var player = root.AddComponent<Player>();
        player.animationController = animation;
        player.actionItemManager = items;
        player.questArrowPoint = arrowPoint;
        player.questArrowHolder = arrowHolder;
        return player;
    }

    /// <summary>Body, head and cap, and arms and legs as their own parts so poses can move them; returns the right hand.</summary>
    private static Transform BuildFigure(GameObject model)
    {
        Shapes.Add(model, "Body", PrimitiveType.Capsule, new Vector3(0, 1.05f, 0), new Vector3(0.62f, 0.9f, 0.5f), Shirt);
        Shapes.Add(model, "Head", PrimitiveType.Sphere, new Vector3(0, 1.72f, 0), new Vector3(0.5f), Skin);
        Shapes.Add(model, "Cap", PrimitiveType.Cube, new Vector3(0, 1.96f, 0.08f), new Vector3(0.46f, 0.12f, 0.56f), Cap);
        // The leg's own origin is the hip at 0.62, with shorts and shin hung below it, so turning
        // the leg object swings both parts from the top.
        foreach (var (name, x) in new[] { ("LeftLeg", -0.15f), ("RightLeg", 0.15f) })
        {
            var leg = Child(model.Transform, name, new Vector3(x, 0.62f, 0));
            Shapes.Add(leg.GameObject, "Shorts", PrimitiveType.Capsule, new Vector3(0, -0.16f, 0), new Vector3(0.22f, 0.34f, 0.22f), Shorts);
            Shapes.Add(leg.GameObject, "Shin", PrimitiveType.Capsule, new Vector3(0, -0.42f, 0), new Vector3(0.16f, 0.4f, 0.16f), Skin);
        }
        Transform? rightHand = null;
        foreach (var (name, x) in new[] { ("LeftArm", -0.4f), ("RightArm", 0.4f) })
        {
            // Built like the legs, with the shoulder at 1.38 as the pivot. The hand is 0.52 below
            // it, at 0.86 above the feet while the arm hangs straight.
            var arm = Child(model.Transform, name, new Vector3(x, 1.38f, 0));
            Shapes.Add(arm.GameObject, "Sleeve", PrimitiveType.Capsule, new Vector3(0, -0.12f, 0), new Vector3(0.18f, 0.26f, 0.18f), Shirt);
            Shapes.Add(arm.GameObject, "Forearm", PrimitiveType.Capsule, new Vector3(0, -0.36f, 0), new Vector3(0.14f, 0.3f, 0.14f), Skin);
            var hand = Child(arm, "Hand", new Vector3(0, -0.52f, 0));
            // The side is told by the sign of x, so only the arm at 0.4 supplies the returned
            // hand. The left hand is created but not returned.
            if (x > 0) rightHand = hand;
        }
        // Cannot be null while the table above has an entry with a positive x.
        return rightHand!;
    }

    /// <summary>The broom, the supply pile (toilet paper in both hands) and the tray, each hidden until held.</summary>
    private static List<ActionItemEntry> BuildHeldItems(GameObject model, ActionItemManager items)
    {
        var broom = Child(model.Transform, "Broom", new Vector3(0.35f, 0.9f, 0.35f)).GameObject;
        Shapes.Add(broom, "Stick", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.06f, 1.3f, 0.06f), "#A8703A");
        Shapes.Add(broom, "Brush", PrimitiveType.Cube, new Vector3(0, -0.7f, 0), new Vector3(0.4f, 0.18f, 0.12f), "#E9C46A");

        var supply = Child(model.Transform, "Supply", new Vector3(0, 1.05f, 0.45f)).GameObject;
        var stack = supply.AddComponent<StackableSupplyStack>();
        // The rolls are stacked from this object's own origin, 1.05 up and 0.45 in front of the
        // body.
        stack.stackRoot = supply.Transform;
        stack.poolKey = PoolKey.ToiletPaper;
        stack.maxCount = 10;
        // Roll on roll with a sliver between: a tower that rises over the head, read as rolls from behind too.
        stack.stepOffset = 0.29f;

        var tray = Child(model.Transform, "Tray", new Vector3(0, 1.15f, 0.45f)).GameObject;
        Shapes.Add(tray, "Board", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.04f, 0.6f), "#B8C0CC");
        // A child of the tray, 0.05 above its centre and so just over the 0.04 thick board, which
        // makes carried items move with the tray.
        items.trayItemHolderPoint = Child(tray.Transform, "ItemPoint", new Vector3(0, 0.05f, 0));
        items.dustParticlePoint = Child(model.Transform, "DustPoint", new Vector3(0, 0.1f, 0.6f));

        return
        [
            new ActionItemEntry { Type = ActionItemType.Broom, ItemObject = broom },
            new ActionItemEntry { Type = ActionItemType.StackableSupply, ItemObject = supply },
            new ActionItemEntry { Type = ActionItemType.Tray, ItemObject = tray },
        ];
    }

    /// <summary>
    /// Attaches without keeping the world position, then sets the local offset, so the result
    /// depends only on the parent and the given numbers.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent, false);
        child.Transform.LocalPosition = localPosition;
        return child.Transform;
    }
}
