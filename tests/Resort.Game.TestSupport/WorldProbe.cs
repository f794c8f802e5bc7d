using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.Framework.Tutorials;
using Resort.Game.World.Construction;
using Resort.Game.World.Gathering;
using Resort.Game.World.Levels;
using Resort.Game.World.Resources;

namespace Resort.Game.Tests.Support;

/// <summary>Reads the running world for tests: the player, its animator, the nodes, the inventory, money, experience and quests.</summary>
public static class WorldProbe
{
    public static Player Player => ServiceLocator.GetService<Player>()!;

    public static Vector3 PlayerPosition => Player.Transform.Position;

    public static Rigidbody PlayerBody => Player.GetComponent<Rigidbody>()!;

    public static Animator PlayerAnimator => Player.AnimationController!.animator!;

    public static InventoryService Inventory => ServiceLocator.GetService<InventoryService>()!;

    public static int Count(PoolKey key) => Inventory.GetItemCount(key);

    public static int Money => ServiceLocator.GetService<CurrencyService>()!.GetCurrency(CurrencyType.Money, false);

    public static int Experience
    {
        get
        {
            var levels = ServiceLocator.GetService<PlayerLevelService>()!;
            var total = levels.CurrentXP;
            for (var level = 1; level < levels.CurrentLevel; level++) total += levels.levelConfig!.GetRequiredXPForLevel(level);
            return total;
        }
    }

    public static BaseQuestSO? CurrentQuest => ServiceLocator.GetService<QuestSystem>()!.CurrentQuest;

    /// <summary>Whether the control tutorial is up and takes a tap.</summary>
    /// <summary>Where the play stands, for a wait that gives up: the current quest and the player's position.</summary>
    public static string Situation() => $"quest \"{CurrentQuest?.questName ?? "none"}\", player at {PlayerPosition}";

    public static bool TutorialWaitsForTap => EngineObject.FindObjectOfType<ControlTutorialPopup>() is { CanInteract: true };

    /// <summary>Where the clear-area arrows stand.</summary>
    public static IReadOnlyList<Vector3> ClearAreaArrowPositions =>
        EngineObject.FindObjectsOfType<ClearAreaArrow>().Select(a => a.Transform.Position).ToArray();

    public static float PlayerYaw => EulerMath.ToEuler(Player.Transform.Rotation).Y;

    public static ConstructionSite Site(string buildingId) =>
        EngineObject.FindObjectsOfType<ConstructionSite>(true).Single(s => s.BuildingID == buildingId);

    public static IReadOnlyList<GatherableNode> Nodes(bool includeInactive = true) => EngineObject.FindObjectsOfType<GatherableNode>(includeInactive);

    public static GatherableNode Node(string customId) => Nodes().Single(n => n._customNodeID == customId);

    /// <summary>The nodes of one kind, nearest to <paramref name="from"/> first.</summary>
    public static IReadOnlyList<GatherableNode> NodesOf(string kind, Vector3 from) =>
        Nodes(includeInactive: false).Where(n => n.Data?.Name == kind).OrderBy(n => Vector3.Distance(n.Transform.Position, from)).ToArray();

    /// <summary>Puts the player at <paramref name="position"/> facing <paramref name="yaw"/> degrees, at rest.</summary>
    public static void Place(Vector3 position, float yaw = 0f)
    {
        Player.Transform.Position = position;
        Player.Transform.Rotation = EulerMath.FromEuler(0, yaw, 0);
        PlayerBody.Velocity = Vector3.Zero;
    }
}
