using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Gathering;
using Resort.Game.World.Resources;

namespace Resort.Game.Tests.Support;

/// <summary>Reads the running world for tests: the player, its animator, the nodes and the inventory.</summary>
public static class WorldProbe
{
    public static Player Player => ServiceLocator.GetService<Player>()!;

    public static Vector3 PlayerPosition => Player.Transform.Position;

    public static Rigidbody PlayerBody => Player.GetComponent<Rigidbody>()!;

    public static Animator PlayerAnimator => Player.AnimationController!.animator!;

    public static InventoryService Inventory => ServiceLocator.GetService<InventoryService>()!;

    public static int Count(PoolKey key) => Inventory.GetItemCount(key);

    public static float PlayerYaw => EulerMath.ToEuler(Player.Transform.Rotation).Y;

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
