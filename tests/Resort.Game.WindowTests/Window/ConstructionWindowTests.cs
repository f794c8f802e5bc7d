/*
 * Catches the first bungalow's site in the middle of being paid for and checks one captured frame
 * for the coins, the ground label and the quest card's rows. The money, the logs and the card are
 * set up before the player is put at the site, and a short run of steps lets the payment begin.
 * World objects are located through the camera, card elements through their screen rectangles.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Resort.Game.WindowTests.Support;
using Resort.Game.Content;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.QuestHud;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Construction;
using Resort.Game.World.Resources;
using WindowTestSupport;
using static Resort.Game.WindowTests.Support.FramePixels;

namespace Resort.Game.WindowTests.Window;

public class ConstructionWindowTests
{
    private static readonly Color LabelOnSand = Color.FromHex("#494C55");

    [WindowFact]
    public void A_bungalow_being_paid_shows_coins_in_flight_its_ground_label_and_the_cards_rows()
    {
        using var game = new IslandGameWindow("construction-window", () =>
        {
            // Revealed but not completed, so the site is there and still open for payment.
            Prefs.SetInt("ActiveState_Reveal_Bungalow_1", 1);
        });
        var window = game.Window;
        var assets = game.Assets!;
        ServiceLocator.GetService<CurrencyService>()!.SetCurrency(CurrencyType.Money, 20, false);
        ServiceLocator.GetService<InventoryService>()!.AddItem(PoolKey.WoodLog, 20);
        ServiceLocator.GetService<QuestListUI>()!.ShowQuest(assets.Catalogue.Get<BaseQuestSO>("Q03_BuildABungalow"));
        var site = EngineObject.FindObjectsOfType<ConstructionSite>().Single(s => s.BuildingID == "Bungalow_1");
        var player = ServiceLocator.GetService<Player>()!;
        player.Transform.Position = new Vector3(-12, 0, 11.5f);
        player.Transform.Rotation = Quaternion.Identity;

        window.Step(20);
        // The frame must fall within the payment: at least 1 still owed, so it is not over, and at
        // most 15, so it has begun.
        Assert.InRange(site.RemainingMoney, 1, 15);
        var frame = window.Capture();

        var camera = Camera.Main!;
        var coins = EngineObject.FindObjectsOfType<Transform>().Where(t => t.GameObject.Name.StartsWith("Coin_Pay", StringComparison.Ordinal) && t.GameObject.ActiveInHierarchy).ToArray();
        Assert.NotEmpty(coins);
        // One visible coin is enough, since others may be hidden or outside the view at this
        // moment.
        Assert.Contains(coins, c => CountNear(frame, ScreenPixel(camera, c.Position), 14, GameSprites.Gold) > 4);
        var label = site._groundUI!;
        // Looks a little off the label's centre, in a square of 13 by 13 pixels.
        Assert.True(CountNear(frame, ScreenPixel(camera, label.Transform.Position + new Vector3(0.9f, 0, 0.3f)), 6, LabelOnSand) > 10, "no ground label at its place");
        Assert.Equal("Bungalow", label.buildingName!.Value);

        var card = EngineObject.FindObjectOfType<QuestUI>()!;
        var rows = card.RequirementRows.Where(r => r.GameObject.ActiveSelf).ToArray();
        // The order matters below: rows[0] is read as money and rows[1] as wood.
        Assert.Equal([PoolKey.Money, PoolKey.WoodLog], rows.Select(r => r.GetKey()));
        var wood = RectTransformUtility.CenterScreenPoint(rows[1].resourceIcon!.RectTransform);
        // Screen points count up from the bottom and frame rows down from the top, hence the flip:
        // in a frame 720 high, y 100 is row 619.
        Assert.True(CountNear(frame, ((int)wood.X, frame.Height - 1 - (int)wood.Y), 20, Color.FromHex("#9C6B3F")) > 20, "the wood row shows no wood icon");
        var amount = RectTransformUtility.CenterScreenPoint(rows[0].amountText!.RectTransform);
        Assert.True(CountNear(frame, ((int)amount.X, frame.Height - 1 - (int)amount.Y), 20, rows[0].enoughColor) > 10, "the money row's amount is not green");
    }
}
