/*
 * Checks how gatherable nodes take damage, die, save their death and come back, and what the
 * health bar, damage numbers and loot do meanwhile. The tests call TakeDamage directly, so no
 * player or swing is involved, and then step the game to let timers and loot run. Those about
 * saving kill and restart the host, start the game again and look the nodes up afresh by name.
 * Wood is counted from the player's stock, which has to survive the restart as well.
 */
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Physics;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Feedback;
using Resort.Game.World.Gathering;
using Resort.Game.World.Resources;

namespace Resort.Game.Tests.World;

public class NodeLifeTests : IDisposable
{
    private readonly GameHost _game = new();

    public NodeLifeTests() => _game.StartGame();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Ties go to the even neighbour: 2.5 gives 2, -3.5 gives -4, -0.5 gives 0 and 1.5 gives 2. A
    /// custom id replaces the position altogether, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("", 2.5f, 0f, -3.5f, "Node_2_0_-4_Dead")]
    [InlineData("", -0.5f, 0.4f, 1.5f, "Node_0_0_2_Dead")]
    [InlineData("", -21f, 0f, 1f, "Node_-21_0_1_Dead")]
    [InlineData("ClearBush_3", 5f, 0f, 5f, "ClearBush_3_Dead")]
    public void The_death_key_comes_from_the_custom_id_or_the_position_rounded_half_to_even(string customId, float x, float y, float z, string key) =>
        Assert.Equal(key, GatherableNode.NodeSaveKeyFor(customId, new Vector3(x, y, z)));

    [Fact]
    public void A_palm_dies_with_its_collider_off_and_comes_back_after_its_respawn_time_at_full_health()
    {
        var palm = WorldProbe.NodesOf("Node_PalmTree", Vector3.Zero)[0];
        var collider = palm.GetComponent<Collider>()!;
        var resources = ServiceLocator.GetService<ResourceService>()!;
        // A hit takes one health, so three hits use up the palm's 3 and the last one kills it.
        for (var i = 0; i < 3; i++) palm.TakeDamage(1, Vector3.Zero);

        Assert.True(palm.IsDead);
        Assert.False(collider.Enabled);
        Assert.DoesNotContain(palm, resources.Nodes);
        Assert.Equal(-1, palm.TargetPartIndex);

        // The two waits bracket the respawn: still dead after 9.9 seconds, alive again by 10.6.
        _game.StepSeconds(9.9f);
        Assert.True(palm.IsDead);
        _game.StepSeconds(0.7f);

        Assert.False(palm.IsDead);
        Assert.Equal(3, palm.CurrentHealth);
        Assert.True(collider.Enabled);
        Assert.Contains(palm, resources.Nodes);
        Assert.Equal(2, palm.TargetPartIndex);
        // Coming back also leaves no saved death behind under the node's key.
        Assert.False(SaveService.Has(palm.NodeSaveKey));
    }

    [Fact]
    public void A_bush_broken_stays_gone_after_a_restart_and_the_others_stay()
    {
        var bush = WorldProbe.Node("ClearBush_2");
        var broken = new RaiseCounter(_game.Assets!.Events["Evt_ClearBushBroken"]);
        bush.TakeDamage(1, Vector3.Zero);
        bush.TakeDamage(1, Vector3.Zero);
        // The loot needs time to land before the logs are counted.
        _game.StepSeconds(1f);
        Assert.Equal(1, broken.Count);
        Assert.Equal(2, WorldProbe.Count(PoolKey.WoodLog));

        _game.KillAndRestart();
        _game.StartGame();

        Assert.False(WorldProbe.Node("ClearBush_2").GameObject.ActiveSelf);
        Assert.True(WorldProbe.Node("ClearBush_1").GameObject.ActiveSelf);
        // A bush restored as dead must also be missing from the service's list, not just hidden.
        Assert.DoesNotContain(WorldProbe.Node("ClearBush_2"), ServiceLocator.GetService<ResourceService>()!.Nodes);
        Assert.Equal(2, WorldProbe.Count(PoolKey.WoodLog));
    }

    [Fact]
    public void Quitting_while_a_broken_bushs_loot_is_in_the_air_keeps_both_its_death_and_its_loot()
    {
        var bush = WorldProbe.Node("ClearBush_4");
        bush.TakeDamage(1, Vector3.Zero);
        _game.Step();
        // No step follows the killing hit, so the restart comes before its loot can land. Both
        // logs must still be there afterwards.
        bush.TakeDamage(1, Vector3.Zero);

        _game.KillAndRestart();
        _game.StartGame();

        Assert.False(WorldProbe.Node("ClearBush_4").GameObject.ActiveSelf);
        Assert.Equal(2, WorldProbe.Count(PoolKey.WoodLog));
    }

    [Fact]
    public void Loot_that_landed_before_the_death_is_not_counted_twice()
    {
        var bush = WorldProbe.Node("ClearBush_5");
        bush.TakeDamage(1, Vector3.Zero);
        // This second lets the first hit's loot land before the killing hit. A total of 2 then
        // shows that the death does not grant the landed log again.
        _game.StepSeconds(1f);
        bush.TakeDamage(1, Vector3.Zero);
        _game.StepSeconds(1f);

        Assert.Equal(2, WorldProbe.Count(PoolKey.WoodLog));
    }

    [Fact]
    public void Two_nodes_that_would_share_a_death_key_are_reported_when_they_start_and_die_each_under_its_own()
    {
        // Both positions round to 10, 0, 0: 10.2 and 9.8 give 10, while 0.4 and -0.3 give 0. The
        // node spawned second gets the suffix _2.
        var first = TestNodes.Spawn(new Vector3(10.2f, 0, 0.4f), respawn: false);
        var second = TestNodes.Spawn(new Vector3(9.8f, 0, -0.3f), respawn: false);

        Assert.True(_game.Logs.Contains(LogType.Warning, "Node_10_0_0_Dead"), string.Join("\n", _game.Logs.Messages));
        Assert.Equal(("Node_10_0_0_Dead", "Node_10_0_0_Dead_2"), (first.NodeSaveKey, second.NodeSaveKey));
        // Only the second node dies, so a true value under the first key would mean the two still
        // share their saved state.
        second.TakeDamage(100, Vector3.Zero);
        Assert.Equal((false, true), (SaveService.Get(first.NodeSaveKey, false), SaveService.Get(second.NodeSaveKey, false)));
    }

    [Fact]
    public void The_health_bar_shows_after_each_hit_fades_two_seconds_after_the_last_and_goes_with_the_killing_hit()
    {
        var node = TestNodes.Spawn(new Vector3(10, 0, 0), TestNodes.Data(maxHealth: 4));
        // The bar is found by its place, 2.4 above the node and 0.75 toward -Z. Single throws
        // unless exactly one bar is there.
        var bar = EngineObject.FindObjectsOfType<HealthBar>().Single(b => Vector3.Distance(b.Transform.Position, new Vector3(10, 2.4f, -0.75f)) < 0.01f);
        Assert.Equal(0f, bar.Alpha);
        _game.StepSeconds(1f);
        Assert.Equal(0f, bar.Alpha);

        // The loop ends 0.6 seconds after the third hit. Adding 1.3 gives 1.9 seconds, with the
        // bar still full; another 0.7 gives 2.6, by when it has faded. Each hit restarts that
        // delay, and 1 of 4 health fills a quarter.
        for (var i = 0; i < 3; i++)
        {
            node.TakeDamage(1, Vector3.Zero);
            _game.StepSeconds(0.6f);
        }
        Assert.Equal(1f, bar.Alpha);
        Assert.Equal(0.25f, bar.fillImage!.FillAmount, 0.001f);
        _game.StepSeconds(1.3f);
        Assert.Equal(1f, bar.Alpha);
        _game.StepSeconds(0.7f);
        Assert.Equal(0f, bar.Alpha);

        // Counted before the killing hit, so that only the number added by this hit makes the
        // difference.
        var numbers = EngineObject.FindObjectsOfType<DamageFeedbackText>().Length;
        node.TakeDamage(1, Vector3.Zero);
        _game.Step();
        Assert.True(bar.IsDestroyed);
        Assert.Equal(numbers + 1, EngineObject.FindObjectsOfType<DamageFeedbackText>().Length);
    }

    [Fact]
    public void Damage_numbers_show_the_tools_damage_give_or_take_one_and_go_back_to_their_pool()
    {
        var node = TestNodes.Spawn(new Vector3(10, 0, 0), TestNodes.Data(maxHealth: 40));
        var seen = new HashSet<string>();
        // Thirty hits leave the node alive with 10 of its 40 health and give each of the three
        // values many chances to turn up.
        for (var i = 0; i < 30; i++)
        {
            node.TakeDamage(1, Vector3.Zero);
            foreach (var number in EngineObject.FindObjectsOfType<DamageFeedbackText>()) seen.Add(number.damageText!.Value);
        }

        Assert.Subset(new HashSet<string> { "9", "10", "11" }, seen);
        Assert.Equal(3, seen.Count);
        _game.StepSeconds(1.6f);
        Assert.Empty(EngineObject.FindObjectsOfType<DamageFeedbackText>());
    }
}
