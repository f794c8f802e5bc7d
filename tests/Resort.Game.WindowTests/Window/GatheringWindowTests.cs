/*
 * Puts the player in front of a palm, lets the gathering run by itself into the second swing, and
 * checks one frame for the health bar, the damage number and the wood icon in the inventory. The
 * step count decides which moment is captured, so the game state is asserted before any pixels are
 * looked at.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Resort.Game.WindowTests.Support;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Feedback;
using Resort.Game.World.Gathering;
using Resort.Game.World.Resources;
using WindowTestSupport;
using static Resort.Game.WindowTests.Support.FramePixels;

namespace Resort.Game.WindowTests.Window;

public class GatheringWindowTests
{
    [WindowFact]
    public void The_player_mid_swing_at_a_palm_shows_its_health_bar_a_damage_number_and_wood_in_the_inventory_row()
    {
        using var game = new IslandGameWindow("gathering-window");
        var window = game.Window;
        var player = ServiceLocator.GetService<Player>()!;
        // Takes the palm nearest to a fixed spot, so the choice does not depend on the order in
        // which objects are found.
        var palm = EngineObject.FindObjectsOfType<GatherableNode>().Where(n => n.Data?.Name == "Node_PalmTree")
            .OrderBy(n => Vector3.Distance(n.Transform.Position, new Vector3(-17, 0, -2))).First();
        // South of the palm, facing it.
        player.Transform.Position = palm.Transform.Position + new Vector3(0, 0, -1.2f);
        player.Transform.Rotation = Quaternion.Identity;

        // The second swing: the first hit's wood has landed, the second hit's number is rising.
        window.Step(80);
        // Health 1 and one log in the inventory pin down the moment; a change in swing timing or
        // damage shows up here first.
        Assert.Equal(1, palm.CurrentHealth);
        Assert.Equal(1, ServiceLocator.GetService<InventoryService>()!.GetItemCount(PoolKey.WoodLog));
        Assert.True(player.PlayerGathering!.IsGathering);
        var frame = window.Capture();

        var camera = Camera.Main!;
        // Bars that are faded out are passed over; Single fails if a second one is showing.
        var bar = EngineObject.FindObjectsOfType<HealthBar>().Single(b => b.Alpha > 0.9f);
        // Looks to one side of the bar's centre, at a part expected to be still filled with 1
        // health left.
        var (barX, barY) = ScreenPixel(camera, bar.Transform.Position + new Vector3(-0.3f, 0, 0));
        Assert.True(frame.IsNear(barX, barY, FeedbackTemplates.HealthFill, 50), frame.Describe(barX, barY) + " is not the bar's fill");
        var number = EngineObject.FindObjectsOfType<DamageFeedbackText>().First();
        Assert.True(CountNear(frame, ScreenPixel(camera, number.Transform.Position), 30, FeedbackTemplates.DamageColour) > 20, "no damage number in sight");
        var slot = EngineObject.FindObjectOfType<InventoryHUD>()!.Slots[PoolKey.WoodLog];
        var icon = RectTransformUtility.CenterScreenPoint(slot._iconImage!.RectTransform);
        // The icon's y counts from the bottom and frame rows from the top, so it is flipped.
        var (iconX, iconY) = ((int)icon.X, frame.Height - 1 - (int)icon.Y);
        Assert.True(CountNear(frame, (iconX, iconY), 14, Color.FromHex("#9C6B3F")) > 20, frame.Describe(iconX, iconY) + " shows no wood icon");
    }
}
