using System.Numerics;
using Engine;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Quests;

/// <summary>The arrow at the player's feet as drawn: a shape that reads one way, its tip towards the target whichever way the player faces.</summary>
public sealed class QuestArrowDirectionTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(-1f, -1f)]
    [InlineData(-1f, 0f)]
    [InlineData(-1f, 1f)]
    public void The_drawn_tip_points_at_the_target(float x, float z)
    {
        _game.StartGame();
        var arrow = ServiceLocator.GetService<QuestArrow>()!;
        var from = WorldProbe.PlayerPosition;
        var way = Vector3.Normalize(new Vector3(x, 0, z));
        var target = new GameObject("Target").Transform;
        target.Position = from + way * 12f;
        foreach (var yaw in new[] { 0f, 90f, 200f })
        {
            WorldProbe.Place(from, yaw);
            arrow.SetTarget(target);
            _game.StepSeconds(0.6f);
            var (tip, elongation) = ArrowProbe.Shape(arrow, from);
            Assert.True(Vector3.Dot(tip, way) > 0.97f, $"player facing {yaw}°: the tip lies {tip} of the player, the target {way}");
            // A shape about as long as it is wide has three tips and reads any of three ways.
            Assert.True(elongation > 1.5f, $"the arrow is {elongation:0.00} times as long as it is wide");
        }
    }
}
