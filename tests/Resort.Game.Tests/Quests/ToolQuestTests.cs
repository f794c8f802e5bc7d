using Engine;
using Engine.UI;
using Engine.Storage;
using Resort.Game.Content.Scenes;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Tutorials;
using Resort.Game.Tests.Support;
using Resort.Game.Framework.Pools;
using Resort.Game.World.Tools;

namespace Resort.Game.Tests.Quests;

/// <summary>The hammer quest in the real chain: the player pays at the station, skips the upgrade and closes the info popup.</summary>
public class ToolQuestTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Paying_at_the_station_and_closing_the_info_popup_completes_the_hammer_quest()
    {
        // Where the chain stands after "Clean the Room": the station revealed, the timer tutorial seen.
        foreach (var id in GameHost.QuestIds().Take(7)) SaveService.Set("IsQuestCompleted_" + id, true);
        Prefs.SetInt(SetActiveAction.KeyPrefix + ToolStationArea.RevealId, 1);
        SaveService.Set(SkipTimerTutorial.FinishedKey, true);
        _game.StartGame(withQuests: true);
        ServiceLocator.GetService<CurrencyService>()!.AddCurrency(CurrencyType.Money, 60, false);
        WorldProbe.Inventory.AddItem(PoolKey.WoodLog, 15);
        WorldProbe.Inventory.AddItem(PoolKey.Plastic, 5);
        _game.StepSeconds(4f);
        Assert.Equal("Upgrade the Hammer", WorldProbe.CurrentQuest!.questName);

        var bot = new PlayerBot(_game.Host);
        Assert.True(bot.WalkTo(ToolStationArea.Position, 1.4f), $"stuck at {WorldProbe.PlayerPosition}");
        _game.StepSeconds(0.5f);
        var station = EngineObject.FindObjectOfType<ToolUpgradeStation>()!;
        Assert.True(station.IsPopupOpen);
        foreach (var slot in station.Popup!.SlotContainer!.Children.ToArray())
            bot.Stick.Ui.ClickAt(RectTransformUtility.CenterScreenPoint(slot.Find("AddButton")!.GetComponent<RectTransform>()!));
        Assert.True(station.IsUpgrading);

        _game.StepSeconds(0.5f);
        bot.Stick.Ui.Click(TimerTemplates.SkipButtonName);
        Assert.True(_game.Host.StepUntil(() => bot.Stick.Ui.Exists(ToolPopupTemplates.ToolUpgradeInfoPopupName), 300), "no info popup after the claim");
        _game.StepSeconds(1f);
        Assert.Equal(2, WorldProbe.Player.ToolManager!.CurrentToolLevel);
        Assert.Equal("Upgrade the Hammer", WorldProbe.CurrentQuest!.questName);

        bot.Stick.Ui.Click("CloseButton");
        _game.StepSeconds(1f);

        Assert.Equal("Stone Rush", WorldProbe.CurrentQuest!.questName);
        Assert.True(SaveService.Get("IsQuestCompleted_5445b1dd-9a1d-4c57-b941-ec38ff90366a", false));
    }
}
