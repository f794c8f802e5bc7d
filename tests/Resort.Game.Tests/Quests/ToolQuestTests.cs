/*
 * Plays the "Upgrade the Hammer" quest in the fully started game, with a bot that walks by
 * joystick and taps the interface. StartAtTheStation seeds the save, starts the game and opens the
 * station popup; PlayToTheInfoPopup continues from there through payment and the skipped timer.
 * The tests then close the popup, or end the process and start it again on the same data
 * directory, to check what was saved. Seeding must come before StartGame, since the chain reads
 * its position while starting.
 */
using Engine;
using Engine.UI;
using Engine.Storage;
using Resort.Game.Content.Scenes;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.QuestHud;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Tutorials;
using Resort.Game.Tests.Support;
using Resort.Game.Framework.Pools;
using Resort.Game.World.Tools;
using TestSupport;

namespace Resort.Game.Tests.Quests;

/// <summary>The hammer quest in the real chain: the player pays at the station, skips the upgrade and closes the info popup.</summary>
public class ToolQuestTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Starts at "Upgrade the Hammer" with its price in hand and walks into the station, whose popup opens.</summary>
    private PlayerBot StartAtTheStation()
    {
        // Where the chain stands after "Clean the Room": the station revealed, the timer tutorial seen.
        foreach (var id in GameHost.QuestIds().Take(7)) SaveService.Set("IsQuestCompleted_" + id, true);
        // Prefs and SaveService are separate stores, and the station's revealed state lives in the
        // former, so completing the quests above does not reveal it.
        Prefs.SetInt(SetActiveAction.KeyPrefix + ToolStationArea.RevealId, 1);
        SaveService.Set(SkipTimerTutorial.FinishedKey, true);
        _game.StartGame(withQuests: true);
        // These amounts equal the full price, so paying leaves exactly nothing; the money total of
        // 0 checked after a kill relies on that.
        ServiceLocator.GetService<CurrencyService>()!.AddCurrency(CurrencyType.Money, 60, false);
        WorldProbe.Inventory.AddItem(PoolKey.WoodLog, 15);
        WorldProbe.Inventory.AddItem(PoolKey.Plastic, 5);
        _game.StepSeconds(4f);
        Assert.Equal("Upgrade the Hammer", WorldProbe.CurrentQuest!.questName);

        var bot = new PlayerBot(_game.Host);
        // The tolerance of 1.4 brings the player close enough for the station to open its popup by
        // itself; no button is pressed for it.
        Assert.True(bot.WalkTo(ToolStationArea.Position, 1.4f), $"stuck at {WorldProbe.PlayerPosition}");
        _game.StepSeconds(0.5f);
        var station = EngineObject.FindObjectOfType<ToolUpgradeStation>()!;
        Assert.True(station.IsPopupOpen);
        return bot;
    }

    /// <summary>
    /// Looks the station up on each use, so it follows the scene after a restart. The array is a
    /// snapshot, which lets a loop tap the slots while the popup changes. It needs an open popup.
    /// </summary>
    private static Transform[] Slots => EngineObject.FindObjectOfType<ToolUpgradeStation>()!.Popup!.SlotContainer!.Children.ToArray();

    /// <summary>
    /// Clicks by screen position, since the slots each have a child called AddButton and the name
    /// alone would not select one.
    /// </summary>
    private static void TapAdd(PlayerBot bot, Transform slot) =>
        bot.Stick.Ui.ClickAt(RectTransformUtility.CenterScreenPoint(slot.Find("AddButton")!.GetComponent<RectTransform>()!));

    /// <summary>Plays "Upgrade the Hammer" from its start to the info popup of level 2, which stays open.</summary>
    private PlayerBot PlayToTheInfoPopup()
    {
        var bot = StartAtTheStation();
        var station = EngineObject.FindObjectOfType<ToolUpgradeStation>()!;
        foreach (var slot in Slots)
            TapAdd(bot, slot);
        // Paying the last slot starts the upgrade without a further confirmation.
        Assert.True(station.IsUpgrading);

        _game.StepSeconds(0.5f);
        bot.Stick.Ui.Click(TimerTemplates.SkipButtonName);
        _game.Host.WaitUntil("the info popup after the claim", () => bot.Stick.Ui.Exists(ToolPopupTemplates.ToolUpgradeInfoPopupName), 5f);
        _game.StepSeconds(1f);
        // The new level is granted by the claim, but the quest stays current: it is the closing of
        // the info popup that completes it.
        Assert.Equal(2, WorldProbe.Player.ToolManager!.CurrentToolLevel);
        Assert.Equal("Upgrade the Hammer", WorldProbe.CurrentQuest!.questName);
        return bot;
    }

    /// <summary>
    /// Checks both the running chain, which has moved to the next quest, and the stored completion
    /// flag of the hammer quest.
    /// </summary>
    [Fact]
    public void Paying_at_the_station_and_closing_the_info_popup_completes_the_hammer_quest()
    {
        var bot = PlayToTheInfoPopup();

        bot.Stick.Ui.Click("CloseButton");
        _game.StepSeconds(1f);

        Assert.Equal("Q09_StoneRush", WorldProbe.CurrentQuest!.Name);
        Assert.True(SaveService.Get("IsQuestCompleted_5445b1dd-9a1d-4c57-b941-ec38ff90366a", false));
    }

    /// <summary>
    /// The kill falls between the upgrade and the closing of its popup. The new level and the spent
    /// money must already be saved, and so must the pending popup, or the quest could never be
    /// completed in the next run.
    /// </summary>
    [Fact]
    public void A_game_killed_with_the_info_popup_open_shows_it_again_and_its_close_completes_the_hammer_quest_once()
    {
        PlayToTheInfoPopup();

        _game.KillAndRestart();
        _game.StartGame(withQuests: true);
        var ui = new UiDriver(_game.Host);
        _game.Host.WaitUntil("the info popup to come back", () => ui.Exists(ToolPopupTemplates.ToolUpgradeInfoPopupName), 5f);
        Assert.Equal("Upgrade the Hammer", WorldProbe.CurrentQuest!.questName);
        Assert.Equal((2, 0), (WorldProbe.Player.ToolManager!.CurrentToolLevel, WorldProbe.Money));
        _game.StepSeconds(1f);
        ui.Click("CloseButton");
        _game.StepSeconds(1f);
        Assert.Equal("Q09_StoneRush", WorldProbe.CurrentQuest!.Name);

        // This restart is an orderly shutdown. It proves that closing the popup removed the
        // pending entry for good, so a later start does not show it again.
        _game.Restart();
        _game.StartGame(withQuests: true);
        _game.StepSeconds(2f);
        Assert.False(ui.Exists(ToolPopupTemplates.ToolUpgradeInfoPopupName));
        Assert.False(SaveService.Has(ToolUpgradeStation.PendingInfoLevelKey));
    }

    /// <summary>
    /// Renders the active rows as one string. A ticked row reads "WoodLog done", an open one shows
    /// its remaining amount, such as "Money 60".
    /// </summary>
    private static string CardRows() => string.Join('|', EngineObject.FindObjectOfType<QuestUI>()!.RequirementRows
        .Where(r => r.GameObject.ActiveSelf)
        .Select(r => r.tickImage!.Enabled ? $"{r.GetKey()} done" : $"{r.GetKey()} {r.amountText!.Value}"));

    /// <summary>
    /// Slot 1 is the WoodLog slot, so one tap settles that row and leaves the other two as they
    /// were. The same text after a kill shows that a part payment is saved when it is made, before
    /// the upgrade begins.
    /// </summary>
    [Fact]
    public void The_quest_card_owes_what_the_station_has_not_been_paid_before_and_after_a_kill()
    {
        var bot = StartAtTheStation();
        Assert.Equal("Money 60|WoodLog 15|Plastic 5", CardRows());

        TapAdd(bot, Slots[1]);
        _game.StepSeconds(0.5f);
        Assert.Equal("Money 60|WoodLog done|Plastic 5", CardRows());

        _game.KillAndRestart();
        _game.StartGame(withQuests: true);
        _game.StepSeconds(4f);
        Assert.Equal("Upgrade the Hammer", WorldProbe.CurrentQuest!.questName);
        Assert.Equal("Money 60|WoodLog done|Plastic 5", CardRows());
    }
}
