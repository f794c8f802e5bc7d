/*
 * Covers the tool popups and the tool level display: requirement slots, the upgrade price popup,
 * the repair popup, the info popup shown for a new level, and the HUD. Slots are built straight
 * from their template, while popups are shown through the PopupService of a started game. Tests
 * set the tool level through the player's ToolManager, then read texts, sprites and canvas groups.
 * Where closing a popup matters, they also check the events raised, the saved prefs and the time
 * scale.
 */
using Engine;
using Engine.UI;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Tools;

namespace Resort.Game.Tests.World;

public class ToolPopupTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private static PopupService Popups => ServiceLocator.GetService<PopupService>()!;

    private static ToolManager Tools => WorldProbe.Player.ToolManager!;

    /// <summary>
    /// Counts calls of the slot's add callback. xUnit builds a new instance for each test case, so
    /// it starts at 0.
    /// </summary>
    private int _adds;

    private ToolUpgradeRequirementSlotUI MakeSlot(int required)
    {
        var slot = ToolPopupTemplates.CreateRequirementSlot().Instantiate().GetComponent<ToolUpgradeRequirementSlotUI>()!;
        slot.Setup("WoodLog", required, "WoodLog", () => _adds++);
        return slot;
    }

    /// <summary>
    /// The line needs 50, so with 30 paid 20 are missing. Owning 10 gives red text but a usable
    /// button, owning 20 gives plain text, and owning 0 or being locked disables the button. From
    /// 50 paid upwards the button gives way to the tick, and an overpaid 60 is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(30, 10, false, "<color=#FF0000>30</color>/50", true, true, false)]
    [InlineData(30, 20, false, "30/50", true, true, false)]
    [InlineData(30, 0, false, "<color=#FF0000>30</color>/50", true, false, false)]
    [InlineData(30, 20, true, "30/50", true, false, false)]
    [InlineData(50, 0, false, "50/50", false, false, true)]
    [InlineData(60, 5, true, "60/50", false, false, true)]
    public void A_slot_shows_what_is_paid_in_red_when_the_player_cannot_finish_the_line(
        int deposited, int available, bool locked, string text, bool addShown, bool addInteractable, bool ticked)
    {
        _game.StartGame();
        var slot = MakeSlot(50);

        slot.Refresh(deposited, available, locked);
        // The click is made in every case, so the count also proves that a disabled or hidden
        // button does not reach the callback.
        slot.addButton!.Click();

        Assert.Equal(text, slot.amountText!.Value);
        Assert.Equal(addShown, slot.addButton.GameObject.ActiveSelf);
        Assert.Equal(addInteractable, slot.addButton.Interactable);
        Assert.Equal(addInteractable ? 1 : 0, _adds);
        Assert.Equal(ticked, slot.tickImage!.ActiveSelf);
        Assert.Equal(ticked ? GameSprites.SlotCompleted : GameSprites.SlotDefault, slot.bgImage!.SpriteName);
        Assert.True(slot.icon!.Enabled);
    }

    [Fact]
    public void The_not_enough_colour_is_written_as_six_digits_without_alpha()
    {
        // Each channel is scaled to 255 and written in hex: 0.2 is 51 or 33, 0.4 is 102 or 66, 0.8
        // is 204 or CC. The alpha of 0.5 leaves no trace.
        Assert.Equal("<color=#3366CC>2</color>/9", ToolUpgradeRequirementSlotUI.AmountText(2, 1, 9, new Color(0.2f, 0.4f, 0.8f, 0.5f)));
        // Owning 7 exactly covers the missing 9 - 2, so the text carries no colour tag.
        Assert.Equal("2/9", ToolUpgradeRequirementSlotUI.AmountText(2, 7, 9, Color.Red));
    }

    /// <summary>
    /// A value of 0 reads "-", but without a next level the second text is "MAX" even though the
    /// number passed is 0.
    /// </summary>
    [Theory]
    [InlineData(10, 18, true, "10", "18")]
    [InlineData(27, 40, true, "27", "40")]
    [InlineData(40, 0, false, "40", "MAX")]
    [InlineData(0, 0, true, "-", "-")]
    public void Damage_texts_read_dash_for_nothing_and_max_without_a_next_level(int now, int next, bool hasNext, string nowText, string nextText)
    {
        _game.StartGame();
        var popup = Popups.Show<ToolUpgradePopup>()!;

        popup.SetDamageTexts(now, next, hasNext);

        Assert.Equal((nowText, nextText), (popup.damageTxtNow!.Value, popup.damageTxtNext!.Value));
    }

    [Fact]
    public void The_price_popup_shows_slots_while_paying_and_the_bar_while_upgrading_until_it_fills()
    {
        _game.StartGame();
        var popup = Popups.Show<ToolUpgradePopup>()!;
        var clicks = 0;
        popup.OnInstantCompleteClicked += () => clicks++;
        Assert.True(popup.SlotContainer!.GameObject.ActiveSelf);
        Assert.False(popup.instantCompleteButton!.GameObject.ActiveSelf);
        Assert.Equal(1f, popup.CanvasGroup!.Alpha);
        Assert.False(popup.canStopTime);

        popup.SetUpgrading(true);
        Assert.False(popup.SlotContainer.GameObject.ActiveSelf);
        // The bar is the parent of the fill image, so it is the parent that is switched on and
        // off.
        Assert.True(popup.ProgressFill!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(popup.upgradingText!.ActiveSelf);
        popup.SetProgress(0.4f);
        Assert.Equal(0.4f, popup.ProgressFill.FillAmount);

        // One click raises the event and also takes the popup out of its upgrading state: the fill
        // drops from 0.4 to 0 and the slots come back, with no SetUpgrading(false) from the
        // caller.
        popup.instantCompleteButton.Click();
        Assert.Equal(1, clicks);
        Assert.False(popup.isUpgrading);
        Assert.Equal(0f, popup.ProgressFill.FillAmount);
        Assert.True(popup.SlotContainer.GameObject.ActiveSelf);
        Assert.False(popup.instantCompleteButton.GameObject.ActiveSelf);

        // Hiding works through the canvas group, which must also stop taking input, or an
        // invisible popup would still catch clicks.
        popup.SetVisible(false);
        Assert.Equal((0f, false, false), (popup.CanvasGroup.Alpha, popup.CanvasGroup.Interactable, popup.CanvasGroup.BlocksRaycasts));
    }

    [Fact]
    public void The_repair_popup_reads_dash_for_an_empty_title()
    {
        _game.StartGame();
        var popup = Popups.Show<RepairUpgradePopup>()!;

        popup.SetTitle("");
        Assert.Equal("-", popup.titleText!.Value);
        popup.SetTitle("Repair the pier");
        Assert.Equal("Repair the pier", popup.titleText.Value);
    }

    [Fact]
    public void The_info_popup_lists_the_kinds_the_level_opens_one_by_one_and_raises_its_event_on_close()
    {
        var assets = _game.StartGame();
        // The counter is attached before the popup opens, so a raise at any point up to the close
        // would be counted.
        var levelTwo = new RaiseCounter(assets.Events["Evt_ToolLevel2"]);
        Tools.SetToolLevel(2);

        var popup = Popups.Show<ToolUpgradeInfoPopup>()!;
        _game.Step();

        Assert.Equal("Hammer Upgraded To \n <color=green>LVL 2 </color>", popup.titleText!.Value);
        Assert.Equal(("10", "18"), (popup.oldDamageText!.Value, popup.newDamageText!.Value));
        Assert.Equal("Tool_Hammer_2", popup.toolIcon!.SpriteName);
        Assert.Equal(["Node_Rock"], Icons(popup));
        // The first icon is there after one step and the second within another 0.25 s, although
        // the time scale reads 0 while the popup is open. Closing puts it back to 1.
        _game.StepSeconds(0.25f);
        Assert.Equal(["Node_Rock", "Node_ScrapPile"], Icons(popup));
        Assert.Equal(0f, Time.TimeScale);

        popup.closeButtonArray[0].Click();
        Assert.Equal(1, levelTwo.Count);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Closing_the_info_popup_at_level_three_lets_the_level_three_quest_skip()
    {
        var assets = _game.StartGame();
        var skip = assets.Catalogue.Get<SkipConditionSO>("Skip_ToolLevel3");
        Tools.SetToolLevel(3);
        var popup = Popups.Show<ToolUpgradeInfoPopup>()!;
        _game.Step();
        // Reaching level 3 is not enough; the condition is met only by closing the popup.
        Assert.False(skip.IsComplete);

        popup.closeButtonArray[0].Click();

        // Reads the saved flag under its full key, so the test depends on both the key prefix and
        // the condition's id staying the same.
        Assert.True(Engine.Storage.Prefs.GetInt("SkipConditionSO_6a7fdae8-67dc-42b9-acd6-7d5644452325") == 1);
    }

    /// <summary>
    /// Lists icon sprite names in child order, with an empty string for an icon that has no sprite.
    /// </summary>
    private static string[] Icons(ToolUpgradeInfoPopup popup) =>
        popup.unlockedBreakablesParent!.Children.Select(c => c.GetComponent<UnlockedBreakableUI>()!.icon!.SpriteName ?? "").ToArray();

    /// <summary>
    /// Level n is looked up at index n - 1, so level 3 finds the third entry. Level 1 lands on the
    /// null entry, levels 0 and -1 fall before the list, level 5 falls past its four entries, and
    /// level 3 falls past a list cut to two. All of these give null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 4, null)]
    [InlineData(-1, 4, null)]
    [InlineData(1, 4, null)]
    [InlineData(3, 4, "Evt_ToolLevel3")]
    [InlineData(4, 4, "Evt_ToolLevel4")]
    [InlineData(5, 4, null)]
    [InlineData(3, 2, null)]
    public void A_level_event_is_looked_up_within_the_list(int level, int listLength, string? expected)
    {
        GameEvent?[] events = [null, new("Evt_ToolLevel2"), new("Evt_ToolLevel3"), new("Evt_ToolLevel4")];

        Assert.Equal(expected, ToolUpgradeInfoPopup.EventForLevel(events[..listLength], level)?.Name);
    }

    [Fact]
    public void Closing_the_info_popup_at_level_zero_raises_nothing_and_fails_nothing()
    {
        _game.StartGame();
        // Level 0 has no event to look up, so closing has to cope with a null event.
        Tools.SetToolLevel(0);
        var popup = Popups.Show<ToolUpgradeInfoPopup>()!;
        _game.Step();

        popup.Disappear();
        _game.StepSeconds(0.5f);

        Assert.False(EngineObject.IsAlive(popup));
        Assert.False(_game.Logs.Contains(Engine.Logging.LogType.Exception, ""));
    }

    [Fact]
    public void The_tool_hud_fades_in_with_the_level_and_follows_every_change()
    {
        _game.StartGame();
        var menu = ToolLevelMenu.Instance!;
        // Leaves the fade enough time to reach full alpha.
        _game.StepSeconds(1.1f);

        Assert.Equal(1f, menu.canvasGroup!.Alpha);
        Assert.Equal(("LVL 1", "Tool_Hammer_1"), (menu.toolLevelText!.Value, menu.toolIconImage!.SpriteName));

        // No frame is stepped before the check, so the HUD has to update during the UpgradeTool
        // call itself.
        Tools.UpgradeTool();
        Assert.Equal(("LVL 2", "Tool_Hammer_2"), (menu.toolLevelText.Value, menu.toolIconImage.SpriteName));
    }

    [Fact]
    public void The_tool_hud_stays_hidden_while_the_tool_level_is_zero()
    {
        // Has to be saved before the game starts, so that the tool comes up at level 0.
        Engine.Storage.Prefs.SetInt(ToolManager.SAVE_KEY_TOOL_LEVEL, 0);
        _game.StartGame();
        // Longer than the 1.1 s in which the HUD fades in elsewhere, so an alpha of 0 means hidden
        // and not merely still fading.
        _game.StepSeconds(2f);

        var menu = ToolLevelMenu.Instance!;
        Assert.Equal(0f, menu.canvasGroup!.Alpha);
        Tools.SetToolLevel(1);
        _game.StepSeconds(1.1f);
        Assert.Equal(1f, menu.canvasGroup.Alpha);
        Assert.Equal("LVL 1", menu.toolLevelText!.Value);
    }
}
