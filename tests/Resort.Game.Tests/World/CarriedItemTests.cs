/*
 * Checks what the player carries in a started game: supplies with their count and visible pile,
 * and the broom. The tests drive the player's ActionItemManager directly and then read its state,
 * the tool object and the animator. The game must be started before the manager can be fetched,
 * which the constructor does.
 */
using System.Numerics;
using Resort.Game.Tests.Support;
using Resort.Game.World.Characters;
using Resort.Game.World.Items;

namespace Resort.Game.Tests.World;

public class CarriedItemTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly ActionItemManager _items;

    public CarriedItemTests()
    {
        _game.StartGame();
        _items = WorldProbe.Player.ActionItemManager!;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The first tool's object, whose active state tells whether the tool is shown in the hand.
    /// </summary>
    private Engine.GameObject Hammer => WorldProbe.Player.ToolManager!._tools[0].ToolObject!;

    [Fact]
    public void Supplies_stop_at_the_carried_limit_and_show_as_a_pile_while_serving()
    {
        // Nine fit, then only one of the next three, yet that call still succeeds; with ten
        // carried a further call adds nothing and returns false.
        Assert.True(_items.TryAddSupply(9));
        Assert.True(_items.TryAddSupply(3));
        Assert.Equal(10, _items.SupplyCount);
        Assert.False(_items.TryAddSupply(3));
        Assert.Equal(10, _items.SupplyCount);

        Assert.Equal(ActionItemType.StackableSupply, _items.CurrentType);
        Assert.True(_items.IsServingItem);
        Assert.Equal(10, _items.SupplyStack!.Count);
        Assert.False(Hammer.ActiveSelf);
        // The index starts at zero, so the third item lies two steps above the root.
        var third = _items.SupplyStack.stackRoot!.GetChild(2);
        Assert.Equal(new Vector3(0, 2 * _items.SupplyStack.stepOffset, 0), third.LocalPosition, new Vector3Comparer(0.0001f));
    }

    [Fact]
    public void The_rolls_left_after_one_cleaned_toilet_rise_over_the_players_head_where_the_camera_sees_them_from_behind()
    {
        Assert.True(_items.TryAddSupply(7));
        var root = _items.SupplyStack!.stackRoot!;
        // The last child is the top of the pile, and its height is taken from the player's own
        // position.
        var top = root.GetChild(root.ChildCount - 1).Position.Y - WorldProbe.PlayerPosition.Y;

        Assert.True(top > Resort.Game.Content.Scenes.PlayerBuilder.BodyHeight + 0.3f, $"the top roll stands {top:0.00} over the ground");
    }

    [Fact]
    public void The_last_supply_consumed_clears_the_pile_and_shows_the_tool_again()
    {
        Assert.False(_items.TryConsumeSupply(1));
        _items.TryAddSupply(1);

        Assert.True(_items.TryConsumeSupply(1));

        Assert.Equal(0, _items.SupplyCount);
        Assert.Equal(ActionItemType.None, _items.CurrentType);
        Assert.False(_items.IsServingItem);
        Assert.True(Hammer.ActiveSelf);
        Assert.False(WorldProbe.PlayerAnimator.GetBool(AnimationKeys.IsServing));
    }

    [Fact]
    public void The_carried_count_and_the_shown_pile_have_their_own_limits()
    {
        // With the carried limit raised to 15 the pile still stops at ten, so popping its top
        // leaves nine shown.
        _items.maxSupplyCount = 15;

        _items.TryAddSupply(15);

        Assert.Equal(15, _items.SupplyCount);
        Assert.Equal(10, _items.SupplyStack!.Count);
        var top = _items.SupplyStack.PopTopVisual();
        Assert.NotNull(top);
        Assert.Equal(9, _items.SupplyStack.Count);
    }

    [Fact]
    public void The_broom_hides_the_tool_without_counting_as_serving()
    {
        _items.ShowItem(ActionItemType.Broom);

        Assert.Equal(ActionItemType.Broom, _items.CurrentType);
        Assert.False(_items.IsServingItem);
        Assert.False(Hammer.ActiveSelf);
        Assert.True(WorldProbe.PlayerAnimator.GetBool(AnimationKeys.IsServing));

        var stick = new StickDriver(_game.Host);
        // A short walk ends the serving pose that the broom had set on the animator.
        stick.Walk(new Vector2(1, 0), 0.2f);
        Assert.False(WorldProbe.PlayerAnimator.GetBool(AnimationKeys.IsServing));
    }
}
