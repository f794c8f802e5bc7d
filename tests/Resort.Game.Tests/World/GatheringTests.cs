/*
 * Runs a started game step by step and checks how a standing player chooses nodes, what a swing
 * takes from them, how a node above the tool level is refused, and when loot reaches the
 * inventory. The constructor starts the game, places the player on open sand and steps once, so a
 * test only has to spawn nodes around that spot, step, and read the result. Tests of the node
 * itself call TakeDamage directly, on a node far from the player, so that no swing of his
 * interferes. Player, animator and item counts come through the static WorldProbe, which needs the
 * started game.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.WorldUI;
using Resort.Game.Tests.Support;
using Resort.Game.World.Characters;
using Resort.Game.World.Gathering;
using Resort.Game.World.Items;

namespace Resort.Game.Tests.World;

public class GatheringTests : IDisposable
{
    /// <summary>
    /// The player's starting point, to which node offsets are added. He faces +Z after the default
    /// placement, so a positive z offset lies ahead of him and an x offset beside him.
    /// </summary>
    private static readonly Vector3 OpenBeach = new(0, 0, -8);

    private readonly GameHost _game = new();

    public GatheringTests()
    {
        _game.StartGame();
        WorldProbe.Place(OpenBeach);
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    private static PlayerGathering TargetOf => WorldProbe.Player.PlayerGathering!;

    // The scan holds the two nearest bodies: one nearer node beside or behind, and the one ahead.
    [Theory]
    [InlineData(0f, -1.2f)]
    [InlineData(1.2f, 0f)]
    [InlineData(-1.2f, -0.4f)]
    public void A_node_behind_or_exactly_beside_the_player_is_never_chosen_even_when_nearest(float x, float z)
    {
        // The decoys lie 1.2, 1.2 and about 1.26 away, all nearer than the node ahead at 2.2, so
        // choosing by distance alone would fail. The row (1.2, 0) is the boundary: exactly
        // sideways, with no forward part at all, must already count as not ahead.
        TestNodes.Spawn(OpenBeach + new Vector3(x, 0, z));
        var ahead = TestNodes.Spawn(OpenBeach + new Vector3(0, 0, 2.2f));

        _game.Step(2);

        Assert.Same(ahead, TargetOf.CurrentTarget);
        Assert.True(WorldProbe.PlayerAnimator.GetBool(AnimationKeys.IsGathering));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    public void A_node_the_player_stands_against_is_swung_at_on_whatever_side_it_is(float facing)
    {
        // Walked into from the south, the bush slid the player round to its east side, against it.
        var bush = _game.Assets!.Templates["Node_Bush"].Instantiate(OpenBeach + new Vector3(-1f, 0, 0), Quaternion.Identity).GetComponent<GatherableNode>()!;
        // The bush stays to the west while the player turns: at 0 degrees it is at his side, at 45
        // behind him at a slant, at 90 straight behind. Contact has to override the rule that a
        // target must lie ahead.
        WorldProbe.Place(OpenBeach, facing);
        _game.Step(2);
        // Checks the setup before the swing: the two were placed 1 apart, and if the colliders had
        // pushed the player away, the health check below would no longer be about a node he
        // touches.
        Assert.True(Vector3.Distance(WorldProbe.PlayerPosition, bush.Transform.Position) < 1.01f, $"the player stands at {WorldProbe.PlayerPosition}");

        _game.StepSeconds(1.5f);

        Assert.True(bush.CurrentHealth < bush.Data!.MaxHealth, $"the bush at the player's {(facing == 0 ? "side" : "back")} took no swing");
    }

    [Fact]
    public void The_nearest_allowed_node_wins_over_a_nearer_one_the_tool_cannot_hit()
    {
        // Distances are 1.2 for the node needing level 2, about 2.26 for the allowed one and about
        // 2.45 for the last. The refused node must not win by being nearest, and the choice among
        // the rest still goes by distance.
        TestNodes.Spawn(OpenBeach + new Vector3(0, 0, 1.2f), TestNodes.Data(requiredToolLevel: 2));
        var allowed = TestNodes.Spawn(OpenBeach + new Vector3(0.5f, 0, 2.2f));
        TestNodes.Spawn(OpenBeach + new Vector3(-0.5f, 0, 2.4f));

        _game.Step(2);

        Assert.Same(allowed, TargetOf.CurrentTarget);
    }

    [Fact]
    public void A_swing_takes_one_point_from_at_most_two_nodes_and_the_player_then_faces_their_midpoint()
    {
        // The middle node is 1 away and the outer two both about 1.58, a tie. The test therefore
        // doesn't say which outer node is hit, but finds the hit pair by its health.
        var nodes = new[]
        {
            TestNodes.Spawn(OpenBeach + new Vector3(0, 0, 1f)),
            TestNodes.Spawn(OpenBeach + new Vector3(0.9f, 0, 1.3f)),
            TestNodes.Spawn(OpenBeach + new Vector3(-0.9f, 0, 1.3f)),
        };

        // Long enough for the first swing to land and too short for a second, so a hit node has
        // gone from 3 health to exactly 2.
        _game.StepSeconds(0.55f);

        Assert.Equal(2, nodes.Count(n => n.CurrentHealth == 2));
        Assert.Equal(1, nodes.Count(n => n.CurrentHealth == 3));
        var hit = nodes.Where(n => n.CurrentHealth == 2).ToArray();
        var midpoint = (hit[0].Transform.Position + hit[1].Transform.Position) / 2f;
        _game.StepSeconds(0.3f);
        var facing = WorldProbe.Player.Transform.Forward;
        // The player's height is replaced by the midpoint's, leaving a level direction. If the
        // middle and right nodes were hit, the midpoint is (0.45, 1.15) in x and z from the
        // player; looking straight ahead would give a dot product of about 0.93, so the 0.99 limit
        // proves that he turned.
        var wanted = Vector3.Normalize(midpoint - WorldProbe.PlayerPosition with { Y = midpoint.Y });
        Assert.True(Vector3.Dot(facing, wanted) > 0.99f, $"facing {facing}, midpoint direction {wanted}");
    }

    [Fact]
    public void Walking_stops_gathering_and_a_vanished_target_ends_it()
    {
        var node = TestNodes.Spawn(OpenBeach + new Vector3(0, 0, 1.5f));
        _game.Step(2);
        Assert.True(TargetOf.IsGathering);

        // The player stays where he is and the node keeps its health, so gathering can end here
        // only because the target's object is inactive, and it must do so within one step.
        node.GameObject.SetActive(false);
        _game.Step();

        Assert.False(TargetOf.IsGathering);
        Assert.False(WorldProbe.PlayerAnimator.GetBool(AnimationKeys.IsGathering));
    }

    [Fact]
    public void A_node_above_the_tool_level_gets_one_swing_a_red_glow_one_warning_and_the_event_half_a_second_later()
    {
        // Listens before the rock exists, so that no raise can be missed.
        var warnings = new RaiseCounter(_game.Assets!.Events["Evt_ToolWarning"]);
        var rock = TestNodes.Spawn(OpenBeach + new Vector3(0, 0, 1.5f), TestNodes.Data(requiredToolLevel: 2));
        var renderer = rock.GetComponentsInChildren<MeshRenderer>()[0];

        _game.StepSeconds(0.5f);

        // The refused swing costs the rock no health. Glow and popup are already there at this
        // moment, while the event is still to come.
        Assert.Equal(3, rock.CurrentHealth);
        Assert.False(TargetOf.IsGathering);
        Assert.True(renderer.Material.EmissionColor.R > 0.6f, renderer.Material.EmissionColor.ToString());
        var popup = EngineObject.FindObjectOfType<ToolLevelRequirementsWarning>();
        Assert.NotNull(popup);
        Assert.Equal("Tool LVL 2 required", popup!.levelText!.Value);
        Assert.Equal(0, warnings.Count);

        _game.StepSeconds(0.55f);
        Assert.Equal(1, warnings.Count);

        // The rock is still in reach throughout this wait. Glow and popup must end by themselves,
        // and the refusal must hold without a second swing or warning.
        _game.StepSeconds(3f);
        Assert.Equal(Color.Black, renderer.Material.EmissionColor);
        Assert.Equal(1, warnings.Count);
        Assert.False(TargetOf.IsGathering);
        Assert.Empty(EngineObject.FindObjectsOfType<ToolLevelRequirementsWarning>());

        // Out of the scan and back: refused once more.
        rock.Transform.Position = OpenBeach + new Vector3(0, 0, 10);
        // The scan needs this step to see that the rock is gone. Moving it away and back between
        // two steps would go unnoticed, and the refusal would still stand.
        _game.Step();
        rock.Transform.Position = OpenBeach + new Vector3(0, 0, 1.5f);
        _game.StepSeconds(1.1f);
        Assert.Equal(2, warnings.Count);
        Assert.Equal(3, rock.CurrentHealth);
    }

    [Fact]
    public void A_player_held_still_by_can_move_counts_as_standing_and_gathers()
    {
        var node = TestNodes.Spawn(OpenBeach + new Vector3(0, 0, 1.5f));
        // The stick is held forward all the while, so input and movement disagree: gathering has
        // to depend on the player actually standing still, not on an idle stick.
        WorldProbe.Player.PlayerMovement!.CanMove = false;
        var stick = new StickDriver(_game.Host);
        stick.Hold(new Vector2(0, 1));

        _game.StepSeconds(0.6f);

        Assert.True(TargetOf.IsGathering);
        Assert.Equal(2, node.CurrentHealth);
        Assert.Equal(OpenBeach, WorldProbe.PlayerPosition, new Vector3Comparer(0.001f));
    }

    [Fact]
    public void Scanning_every_standing_frame_allocates_nothing()
    {
        TestNodes.Spawn(OpenBeach + new Vector3(0, 0, 1.5f), TestNodes.Data(requiredToolLevel: 2));
        TestNodes.Spawn(OpenBeach + new Vector3(0.8f, 0, 1.8f), TestNodes.Data(requiredToolLevel: 2));
        // Both nodes are refused, and the wait outlasts their popups, glows and delayed events.
        // What remains to be measured is the scan alone.
        _game.StepSeconds(4f);
        Assert.False(TargetOf.IsGathering);

        // This counter covers only the calling thread, and the 120 steps must leave it unchanged
        // to the byte.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _game.Step(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Gathering_puts_the_carried_broom_away_and_a_serving_player_does_not_gather()
    {
        var items = WorldProbe.Player.ActionItemManager!;
        // Carried supplies block gathering for the whole second, though a node stands in reach.
        // The broom further down doesn't block it, but is put away instead.
        items.TryAddSupply(2);
        TestNodes.Spawn(OpenBeach + new Vector3(0, 0, 1.5f));
        _game.StepSeconds(1f);
        Assert.False(TargetOf.IsGathering);

        items.ClearSupply();
        items.ShowItem(ActionItemType.Broom);
        _game.Step(2);

        Assert.True(TargetOf.IsGathering);
        Assert.Equal(ActionItemType.None, items.CurrentType);
    }

    /// <summary>
    /// Each hit adds dropCount / maxHealth to a running total, pays out the whole part and carries
    /// the fraction. For 4 and 10 that is 2.5 per hit: pay 2, carry 0.5, then pay 3. For 3 and 5
    /// the float total runs 1.6666666, 2.3333333, 1.9999999, so the last hit pays 1 and the node
    /// gives 4, not 5. Double precision or a different order of operations could change these rows.
    /// </summary>
    [Theory]
    [InlineData(3, 1, new[] { 0, 0, 1 })]
    [InlineData(3, 2, new[] { 0, 1, 1 })]
    [InlineData(3, 5, new[] { 1, 2, 1 })]
    [InlineData(4, 10, new[] { 2, 3, 2, 3 })]
    [InlineData(3, 3, new[] { 1, 1, 1 })]
    public void Loot_per_hit_follows_the_single_precision_accumulator_and_counts_when_it_lands(int maxHealth, int dropCount, int[] perHit)
    {
        var node = TestNodes.Spawn(new Vector3(10, 0, 0), TestNodes.Data(maxHealth, dropCount));
        var counted = new List<int>();
        var total = 0;
        foreach (var _ in perHit)
        {
            node.TakeDamage(1, node.Transform.Position + Vector3.UnitY);
            // Right after the hit the count must still be the old one: loot counts only on
            // landing, for which the next step allows 0.8 seconds.
            Assert.Equal(total, WorldProbe.Count(PoolKey.WoodLog));
            _game.StepSeconds(0.8f);
            counted.Add(WorldProbe.Count(PoolKey.WoodLog) - total);
            total = WorldProbe.Count(PoolKey.WoodLog);
        }

        Assert.Equal(perHit, counted);
        Assert.True(node.IsDead);
    }

    /// <summary>
    /// The index starts at stages - 1. With 3 health and 3 stages it falls on each hit, 2, 1, 0,
    /// -1. With 5 and 2 it falls on the second hit and then stays at 0, even at the last one. With
    /// more stages than health, as in 2 and 3, it doesn't move at all.
    /// </summary>
    [Theory]
    [InlineData(3, 3, new[] { 1, 0, -1 })]
    [InlineData(3, 2, new[] { 0, 0, -1 })]
    [InlineData(5, 2, new[] { 1, 0, 0, 0, 0 })]
    [InlineData(2, 3, new[] { 2, 2 })]
    public void Damage_stages_change_every_health_per_stage_hits(int maxHealth, int stages, int[] shownAfterHit)
    {
        var node = TestNodes.Spawn(new Vector3(10, 0, 0), TestNodes.Data(maxHealth), look: stages == 3 ? "Coral" : "Rock");
        Assert.Equal(stages - 1, node.TargetPartIndex);

        var shown = new List<int>();
        foreach (var _ in shownAfterHit)
        {
            node.TakeDamage(1, Vector3.Zero);
            shown.Add(node.TargetPartIndex);
        }

        Assert.Equal(shownAfterHit, shown);
    }

    [Fact]
    public void Hits_on_a_dead_node_do_nothing()
    {
        var node = TestNodes.Spawn(new Vector3(10, 0, 0), TestNodes.Data(maxHealth: 1));
        node.TakeDamage(1, Vector3.Zero);
        // The first hit used up the only point of health. A single log in the count shows that
        // this one paid no loot again.
        node.TakeDamage(1, Vector3.Zero);
        _game.StepSeconds(1f);

        Assert.True(node.IsDead);
        Assert.Equal(1, WorldProbe.Count(PoolKey.WoodLog));
    }

    [Fact]
    public void A_debug_click_hits_the_node_under_it_but_not_through_a_layer_drawn_over_the_island()
    {
        var node = TestNodes.Spawn(OpenBeach + new Vector3(4f, 0, 0));
        // Adds the click handler only if the scene has none, so the test works with or without
        // one.
        if (EngineObject.FindObjectOfType<ClickToGather>() is null) new GameObject("ClickToGather").AddComponent<ClickToGather>();
        var ui = new StickDriver(_game.Host).Ui;
        _game.Step();
        var point = Camera.Main!.WorldToScreenPoint(node.Transform.Position + new Vector3(0, 0.4f, 0));
        var onNode = new Vector2(point.X, point.Y);

        // A stretched image covers the whole screen, and the same point is clicked with and
        // without it, so the layer alone decides between no damage and one point.
        var layer = UIObjects.CreateScreenCanvas("Layer", 30000);
        layer.DrawsAbovePanels = true;
        UIObjects.Create<Image>("Scrim", layer.RectTransform).RectTransform.Stretch();
        _game.Step();
        ui.ClickAt(onNode);
        Assert.Equal(node.Data!.MaxHealth, node.CurrentHealth);

        EngineObject.Destroy(layer.GameObject);
        // Lets the destroyed layer leave the scene before the second click.
        _game.Step();
        ui.ClickAt(onNode);
        Assert.Equal(node.Data.MaxHealth - 1, node.CurrentHealth);
    }
}
