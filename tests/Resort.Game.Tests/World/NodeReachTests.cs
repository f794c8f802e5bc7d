/*
 * Sweeps the player through bearings, facings and distances around a new node of each kind, and
 * watches only the spots where gathering begins by itself. Each such spot counts as a swing, and a
 * node still at full health afterwards is noted as a miss. The misses are gathered and asserted at
 * the end, so one failure lists all the bad spots for that kind.
 */
using System.Numerics;
using Engine;
using Resort.Game.Tests.Support;
using Resort.Game.World.Gathering;

namespace Resort.Game.Tests.World;

/// <summary>Every swing that starts lands: wherever the player stands when the hammer begins at a node, the first hit damages it.</summary>
public sealed class NodeReachTests : IDisposable
{
    private static readonly Vector3 OpenBeach = new(0, 0, -8);

    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("Node_PalmTree")]
    [InlineData("Node_Bush")]
    [InlineData("Node_BeachLitter")]
    [InlineData("Node_Rock")]
    [InlineData("Node_ScrapPile")]
    [InlineData("Node_OldCart")]
    [InlineData("Node_CoralBoulder")]
    public void From_every_distance_at_which_a_swing_starts_the_first_swing_damages_the_node(string kind)
    {
        _game.StartGame();
        // With the highest tool level, no node can turn the swing down for want of a better tool.
        WorldProbe.Player.ToolManager!.SetToolLevel(WorldProbe.Player.ToolManager.MaxLevel);
        var gathering = WorldProbe.Player.PlayerGathering!;
        var misses = new List<string>();
        var swings = 0;
        // Round the node from the east, the north-east and the south, facing it or turned 60° away.
        foreach (var bearing in new[] { 0f, 45f, 180f })
            foreach (var turned in new[] { 0f, 60f })
                for (var distance = 0.6f; distance <= 3.4f; distance += 0.1f)
                {
                    var node = _game.Assets!.Templates[kind].Instantiate(OpenBeach, Quaternion.Identity).GetComponent<GatherableNode>()!;
                    var away = new Vector3(MathF.Sin(bearing * MathF.PI / 180f), 0, MathF.Cos(bearing * MathF.PI / 180f));
                    // Adding 180 turns the player toward the node: bearing 45 turned by 60 gives
                    // 285. Bearing 0 lies toward +Z.
                    var facing = (bearing + 180f + turned) % 360f;
                    WorldProbe.Place(OpenBeach + away * distance, facing);
                    _game.Step(2);
                    if (gathering.IsGathering)
                    {
                        swings++;
                        // Measured after the two steps, without height, because the player may
                        // have moved from the requested distance.
                        var standing = Vector3.Distance(WorldProbe.PlayerPosition with { Y = 0 }, OpenBeach);
                        _game.StepSeconds(1.2f);
                        if (node.CurrentHealth == node.Data!.MaxHealth) misses.Add($"{standing:0.00} units off at bearing {bearing}°, turned {turned}°");
                    }
                    EngineObject.Destroy(node.GameObject);
                    _game.Step(2);
                }
        // Without this check a kind at which no swing starts would pass with zero misses.
        Assert.True(swings > 0, "no swing started at all");
        Assert.True(misses.Count == 0, $"{misses.Count} of {swings} first swings at {kind} missed, from: " + string.Join("; ", misses));
    }
}
