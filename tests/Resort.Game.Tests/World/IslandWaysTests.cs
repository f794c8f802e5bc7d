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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_out_to_sea_anywhere_stops_the_player_on_the_drawn_sand(bool dockBuilt)
    {
        if (dockBuilt) ResortSave.Site("Dock");
        _game.StartGame();
        var stick = new StickDriver(_game.Host);
        var wet = new List<string>();
        for (var step = 0; step < 72; step++)
        {
            var angle = step * MathF.PI * 2f / 72f;
            var edge = IslandShape.EdgePoint(angle);
            var centre = new Vector2(0, IslandShape.CentreZ);
            var start = centre + (edge - centre) * 0.85f;
            WorldProbe.Place(new Vector3(start.X, 0, start.Y));
            _game.Step();
            stick.Walk(Vector2.Normalize(edge - centre), 2.5f);
            var at = WorldProbe.PlayerPosition;
            // The pier reaches out over the water where the dock stands.
            if (dockBuilt && MathF.Abs(at.X) <= 1.3f && at.Z < 0) continue;
            if (!OnDrawnSand(at)) wet.Add($"({at.X:0.0}, {at.Z:0.0})");
        }
        Assert.True(wet.Count == 0, "the player stood in the sea at " + string.Join(", ", wet));
    }

    /// <summary>Whether the point lies on a drawn piece of sand: the ellipse or one of the boxes joined with it.</summary>
    private static bool OnDrawnSand(Vector3 point)
    {
        foreach (var piece in Engine.EngineObject.FindObjectsOfType<Engine.Rendering.MeshRenderer>())
        {
            if (piece.Name != "Sand" && !piece.Name.StartsWith("SandStep", StringComparison.Ordinal)) continue;
            var centre = piece.Transform.Position;
            var half = piece.Size / 2f;
            var (dx, dz) = ((point.X - centre.X) / half.X, (point.Z - centre.Z) / half.Z);
            var inside = piece.Primitive == Engine.Rendering.PrimitiveType.Cylinder ? dx * dx + dz * dz <= 1f : MathF.Abs(dx) <= 1f && MathF.Abs(dz) <= 1f;
            if (inside) return true;
        }
        return false;
    }
}
