using System.Numerics;
using Resort.Game.Content.Scenes;
using Resort.Game.Tests.Support;
using Resort.Game.World.Effects;

namespace Resort.Game.Tests.World;

/// <summary>The ways a player walks across the island: what stands on them and what stops him where.</summary>
public sealed class IslandWaysTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    // The ways past the toilet block: from the pool's north side to the bar and the scrap field, from the reception
    // to the cabins' doors, and round the block's east end.
    [Theory]
    [InlineData(17f, 19f, 24f, 23.2f)]
    [InlineData(17f, 19f, 18f, 28.5f)]
    [InlineData(4f, 17f, 12.4f, 22.6f)]
    [InlineData(15.5f, 21f, 15.5f, 28f)]
    [InlineData(9.6f, 22.6f, 12.4f, 22.6f)]
    public void Walking_past_the_toilet_block_loads_no_paper(float fromX, float fromZ, float toX, float toZ)
    {
        ResortSave.Site("ToiletBlock");
        ResortSave.Site("Bar");
        _game.StartGame();
        var items = WorldProbe.Player.ActionItemManager!;
        WorldProbe.Place(new Vector3(fromX, 0, fromZ));
        _game.Step();

        // Straight, as a player walks: no detour round the stand.
        Assert.True(new PlayerBot(_game.Host).WalkTo(new Vector3(toX, 0, toZ), 0.4f), $"stuck at {WorldProbe.PlayerPosition}");

        Assert.Equal(0, items.SupplyCount);
    }

    // Behind the hut, at either open side, and in front of the counter.
    [Theory]
    [InlineData(0f, 19.5f)]
    [InlineData(-5.5f, 15f)]
    [InlineData(5.5f, 15f)]
    [InlineData(0f, 10f)]
    public void The_desk_is_reached_from_every_side_and_what_stops_the_player_on_the_way_stays_in_sight(float x, float z)
    {
        _game.StartGame();
        var hut = Engine.EngineObject.FindObjectsOfType<BuildingTransparency>(true).Single(t => t.Transform.Parent!.Name == "Reception");
        var fadingSolids = hut.targetRenderers.Where(r => r!.GetComponentInParent<Engine.Physics.Collider>() is { IsTrigger: false }).Select(r => r!.Name);
        Assert.Empty(fadingSolids);
        WorldProbe.Place(new Vector3(x, 0, z));
        _game.Step();

        Assert.True(new PlayerBot(_game.Host).GoTo(ReceptionArea.DeskPosition, 0.3f, timeoutSeconds: 20f), $"stuck at {WorldProbe.PlayerPosition}");
    }
}
