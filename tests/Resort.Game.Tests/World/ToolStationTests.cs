/*
 * Plays the tool upgrade station from start to finish: walking in opens the price popup, presses
 * move money and items into saved deposits, and the last payment starts a timed task that raises
 * the tool level when claimed. Tests prepare prefs first, then start the game, then move the
 * player in and out of the station with Enter and Leave. Deposits, tool level and the running task
 * are checked both in the live objects and in the prefs, since they have to survive leaving and a
 * killed game. StartPaid is the shared route to a running upgrade.
 */
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Storage;
using Engine.UI;
using Resort.Game.Content;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.TimedTasks;
using Resort.Game.World.Tools;
using TestSupport;

namespace Resort.Game.Tests.World;

public class ToolStationTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly UiDriver _ui;

    /// <summary>
    /// Only the driver is made here. The game is started by each test, because many write prefs
    /// that must be in place beforehand.
    /// </summary>
    public ToolStationTests() => _ui = new UiDriver(_game.Host);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Searched for again on every access, so after a restart it gives the new game's station and
    /// not a stale reference.
    /// </summary>
    private static ToolUpgradeStation Station => EngineObject.FindObjectOfType<ToolUpgradeStation>()!;

    private static ToolManager Tools => WorldProbe.Player.ToolManager!;

    private static TimeTaskService Tasks => ServiceLocator.GetService<TimeTaskService>()!;

    private static PopupService Popups => ServiceLocator.GetService<PopupService>()!;

    private static CurrencyService Currency => ServiceLocator.GetService<CurrencyService>()!;

    /// <summary>Starts the game with the station revealed, the tool at <paramref name="level"/> and the given wealth.</summary>
    private void Start(int level = 1, int money = 0, params (PoolKey Key, int Count)[] items)
    {
        // Both prefs are written before StartGame so the game comes up with them. Wealth is given
        // afterwards, because it needs the running services and the player's inventory.
        Prefs.SetInt(SetActiveAction.KeyPrefix + ToolStationArea.RevealId, 1);
        Prefs.SetInt(ToolManager.SAVE_KEY_TOOL_LEVEL, level);
        _game.StartGame();
        Give(money, items);
    }

    private static void Give(int money, params (PoolKey Key, int Count)[] items)
    {
        if (money > 0) Currency.AddCurrency(CurrencyType.Money, money, false);
        foreach (var (key, count) in items) WorldProbe.Inventory.AddItem(key, count);
    }

    private void Enter()
    {
        // Puts the player 1.2 units south of the station's centre, then gives the game 0.3 s to
        // notice.
        WorldProbe.Place(ToolStationArea.Position + new Vector3(0, 0, -1.2f));
        _game.StepSeconds(0.3f);
    }

    private void Leave()
    {
        // The spawn point lies outside the station's reach, so moving there counts as leaving.
        WorldProbe.Place(IslandLook.PlayerSpawn);
        _game.StepSeconds(0.3f);
    }

    /// <summary>
    /// Read from the popup on each call and without destroyed children, so tests see the slots as
    /// they are now. The order is money, wood, plastic for the level-1 price, and TapAdd relies on
    /// these indexes.
    /// </summary>
    private static ToolUpgradeRequirementSlotUI[] Slots =>
        Station.Popup!.SlotContainer!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<ToolUpgradeRequirementSlotUI>()!).ToArray();

    private static string[] SlotTexts => Slots.Select(s => s.amountText!.Value).ToArray();

    /// <summary>Taps a slot's add button where it shows on the screen.</summary>
    private void TapAdd(int slot) => _ui.ClickAt(RectTransformUtility.CenterScreenPoint(Slots[slot].addButton!.GetComponent<RectTransform>()!));

    [Fact]
    public void Each_press_pays_what_the_player_owns_up_to_what_is_missing_and_the_last_one_starts_the_upgrade()
    {
        Start(money: 30, items: [(PoolKey.WoodLog, 20), (PoolKey.Plastic, 5)]);
        Enter();

        Assert.True(Station.IsPopupOpen);
        Assert.Equal("LVL 2", Station.Popup!.LevelText!.Value);
        Assert.Equal(("10", "18"), (Station.Popup.damageTxtNow!.Value, Station.Popup.damageTxtNext!.Value));
        // Red marks a line the player cannot finish: 30 money is short of 60, while 20 logs cover
        // 15 and 5 plastic cover 5.
        Assert.Equal(["<color=#FF0000>0</color>/60", "0/15", "0/5"], SlotTexts);

        TapAdd(0);
        // The press takes the smaller of what is owned and what is missing, here all 30, and saves
        // it at once.
        Assert.Equal((0, 30), (WorldProbe.Money, Prefs.GetInt(ToolUpgradeStation.SAVE_KEY_CURRENCY)));
        Assert.Equal("<color=#FF0000>30</color>/60", SlotTexts[0]);
        Assert.False(Slots[0].addButton!.Interactable);

        // Money gained while the popup is open refreshes the line without leaving. The 40 now
        // owned covers the 30 still missing, so the red goes.
        Give(40);
        Assert.Equal("30/60", SlotTexts[0]);
        TapAdd(0);
        TapAdd(1);
        // Only what is missing is taken: 40 - 30 leaves 10 money and 20 - 15 leaves 5 logs.
        Assert.Equal((10, 5), (WorldProbe.Money, WorldProbe.Count(PoolKey.WoodLog)));
        Assert.Equal(["60/60", "15/15", "0/5"], SlotTexts);
        Assert.Equal("{\"WoodLog\":15,\"Plastic\":0}", Prefs.GetString(ToolUpgradeStation.SAVE_KEY_RESOURCES));
        Assert.False(Slots[0].addButton!.GameObject.ActiveSelf);
        Assert.True(Slots[0].tickImage!.ActiveSelf);
        // Two of the three lines are paid, which must not start the upgrade yet.
        Assert.False(Station.IsUpgrading);

        // Paying the last line starts the upgrade with no further confirmation. The price popup
        // closes, the timer popup takes over, and the task id ends in the level being upgraded
        // from.
        TapAdd(2);
        Assert.True(Station.IsUpgrading);
        Assert.False(Station.IsPopupOpen);
        Assert.True(Tasks.IsTaskActive("UpgradeTool_1"));
        Assert.Equal(15f, Tasks.GetRemainingTime("UpgradeTool_1"), 1);
        Assert.True(EngineObject.IsAlive(Popups.Get<ProcessTimerPopup>()));
        Assert.Equal("UpgradeTool_1", Popups.Get<ProcessTimerPopup>()!.CurrentTaskId);
        // The upgrade's timer shows the tool it works on, not what it was paid with.
        Assert.Equal(WorldProbe.Player.ToolManager!.GetCurrentToolSprite(), Popups.Get<ProcessTimerPopup>()!.processIcon!.SpriteName);
        Assert.NotNull(Popups.Get<ProcessTimerPopup>()!.processIcon!.SpriteName);
    }

    [Fact]
    public void The_upgrade_runs_on_its_timer_then_raises_the_level_clears_the_deposits_and_shows_what_it_opens()
    {
        var assets = StartPaid();
        var levelTwo = new RaiseCounter(assets.Events["Evt_ToolLevel2"]);

        // The task lasts 15 s. At 14 s the level is unchanged, at 15.1 s the task is ready but
        // unclaimed, and at 18.2 s the three-second automatic claim has passed.
        _game.StepSeconds(14f);
        Assert.Equal(1, Tools.CurrentToolLevel);
        _game.StepSeconds(1.1f);
        Assert.True(Tasks.IsTaskReady("UpgradeTool_1"));
        _game.StepSeconds(3.1f);

        Assert.False(Tasks.IsTaskActive("UpgradeTool_1"));
        Assert.Equal((2, 2), (Tools.CurrentToolLevel, Prefs.GetInt(ToolManager.SAVE_KEY_TOOL_LEVEL)));
        // The deposits must be cleared with the claim, or they would count towards the next
        // level's price.
        Assert.Equal((0, "{}"), (Prefs.GetInt(ToolUpgradeStation.SAVE_KEY_CURRENCY), Prefs.GetString(ToolUpgradeStation.SAVE_KEY_RESOURCES)));
        Assert.False(Station.IsUpgrading);
        Assert.Equal("LVL 2", ToolLevelMenu.Instance!.toolLevelText!.Value);
        var info = Popups.Get<ToolUpgradeInfoPopup>()!;
        Assert.True(EngineObject.IsAlive(info));
        // The level-2 event is counted after this close, as the info popup raises it when it goes
        // away.
        info.closeButtonArray[0].Click();
        Assert.Equal(1, levelTwo.Count);

        // The next price is the level-2 one, with nothing paid towards it.
        Leave();
        Enter();
        Assert.Equal("LVL 3", Station.Popup!.LevelText!.Value);
        Assert.Equal(["<color=#FF0000>0</color>/120", "<color=#FF0000>0</color>/14", "<color=#FF0000>0</color>/8"], SlotTexts);
    }

    /// <summary>Starts with the whole level-1 price owned, stands in the station and pays every line.</summary>
    private GameAssets StartPaid()
    {
        Start(money: 60, items: [(PoolKey.WoodLog, 15), (PoolKey.Plastic, 5)]);
        Enter();
        // Pays through the station's own methods, not through taps, so tests built on this do not
        // depend on the screen layout. The third payment is the one that starts the upgrade.
        Station.OnClickAddCurrency();
        Station.OnClickAddResource(PoolKey.WoodLog);
        Station.OnClickAddResource(PoolKey.Plastic);
        Assert.True(Station.IsUpgrading);
        return _game.Assets!;
    }

    [Fact]
    public void The_price_popup_covers_the_quest_card_without_letting_its_texts_through()
    {
        Start(money: 30, items: []);
        Enter();

        var popup = Station.Popup!;
        var card = EngineObject.FindObjectOfType<Resort.Game.Framework.QuestHud.QuestUI>()!;
        var panel = popup.contentTransform!.GetComponent<Engine.UI.Image>()!;
        // The panel must be fully opaque as well as on a higher canvas, otherwise the card's texts
        // would show through it.
        Assert.Equal(1f, panel.Color.A);
        Assert.True(popup.GetComponentInParent<Engine.UI.Canvas>()!.RootCanvas.SortingOrder > card.GetComponentInParent<Engine.UI.Canvas>()!.RootCanvas.SortingOrder,
            "the popup draws under the card");
    }

    // Walked into from the south, the north, the east and the west until the bench stops the player.
    [Theory]
    [InlineData(0f, -4f)]
    [InlineData(0f, 4f)]
    [InlineData(4f, 0f)]
    [InlineData(-4f, 0f)]
    public void Standing_against_the_bench_from_any_side_opens_the_price_popup(float x, float z)
    {
        Start(money: 30, items: []);
        WorldProbe.Place(ToolStationArea.Position + new Vector3(x, 0, z));
        _game.Step();

        // The target is the centre of the station, where the bench stands in the way, so the
        // two-second timeout bounds the walk.
        new PlayerBot(_game.Host).WalkTo(ToolStationArea.Position, 0.1f, timeoutSeconds: 2f);
        _game.StepSeconds(0.5f);

        Assert.True(Station.IsPopupOpen, $"no popup with the player at {WorldProbe.PlayerPosition}");
    }

    [Fact]
    public void Leaving_during_payment_keeps_every_deposit_and_coming_back_shows_them()
    {
        Start(money: 25, items: [(PoolKey.WoodLog, 4)]);
        Enter();
        Station.OnClickAddCurrency();
        Station.OnClickAddResource(PoolKey.WoodLog);
        // Held in a variable so that this same popup can be checked after the player has left.
        var popup = Station.Popup!;

        Leave();
        Assert.False(Station.IsPopupOpen);
        // The popup counts as closed straight away, but its object is only required to be gone
        // half a second later.
        _game.StepSeconds(0.5f);
        Assert.False(EngineObject.IsAlive(popup));

        Enter();
        // Everything owned was paid in, so each line is red, including the plastic that got
        // nothing.
        Assert.Equal(["<color=#FF0000>25</color>/60", "<color=#FF0000>4</color>/15", "<color=#FF0000>0</color>/5"], SlotTexts);
        Assert.Equal((25, 4), (Station.DepositedCurrency, Station.DepositedResource(PoolKey.WoodLog)));
    }

    [Fact]
    public void Unreadable_resource_deposits_are_kept_aside_with_a_warning_before_the_station_takes_new_ones()
    {
        // Valid JSON, but the amount is a word where a number is expected.
        const string damaged = "{\"WoodLog\":\"many\"}";
        Prefs.SetInt(ToolUpgradeStation.SAVE_KEY_CURRENCY, 20);
        Prefs.SetString(ToolUpgradeStation.SAVE_KEY_RESOURCES, damaged);
        Start(items: [(PoolKey.WoodLog, 4)]);

        Enter();
        Station.OnClickAddResource(PoolKey.WoodLog);

        // Only the resource deposits are lost to the damage. The money has its own key and keeps
        // its 20, and the 4 logs are counted from zero.
        Assert.Equal((20, 4), (Station.DepositedCurrency, Station.DepositedResource(PoolKey.WoodLog)));
        // The damaged text is kept unchanged under a suffixed key, because the new deposit writes
        // over the normal one.
        Assert.Equal(damaged, Prefs.GetString(ToolUpgradeStation.SAVE_KEY_RESOURCES + SaveService.UnreadableSuffix));
        Assert.True(_game.Logs.Contains(LogType.Warning, ToolUpgradeStation.SAVE_KEY_RESOURCES + SaveService.UnreadableSuffix));
    }

    [Fact]
    public void A_price_found_paid_after_a_restart_starts_the_upgrade_as_the_popup_opens()
    {
        // These deposits equal the whole level-1 price, as if the game had ended after the last
        // payment but before the upgrade began. The player owns nothing, so no press could start
        // it.
        Prefs.SetInt(ToolUpgradeStation.SAVE_KEY_CURRENCY, 60);
        Prefs.SetString(ToolUpgradeStation.SAVE_KEY_RESOURCES, "{\"WoodLog\":15,\"Plastic\":5}");
        Start();

        Enter();

        Assert.True(Station.IsUpgrading);
        Assert.False(Station.IsPopupOpen);
        Assert.True(Tasks.IsTaskActive("UpgradeTool_1"));
    }

    [Fact]
    public void An_upgrade_killed_halfway_resumes_its_timer_and_completes_once_the_player_comes_back()
    {
        StartPaid();
        _game.StepSeconds(5f);
        _game.KillAndRestart();
        _game.StartGame();
        // With the 5 s before the kill, 9 of the 15 s have been played, so the task must still be
        // running at level 1.
        _game.StepSeconds(4f);
        Assert.Equal(1, Tools.CurrentToolLevel);
        Assert.True(Tasks.IsTaskActive("UpgradeTool_1"));

        Enter();
        Assert.True(Station.IsUpgrading);
        var timer = Popups.Get<ProcessTimerPopup>()!;
        Assert.Equal("UpgradeTool_1", timer.CurrentTaskId);
        // Skipping only ends the wait. The level rises after the claim delay, which the 3.1 s step
        // covers.
        Tasks.SkipTask("UpgradeTool_1");
        _game.StepSeconds(3.1f);

        Assert.Equal(2, Tools.CurrentToolLevel);
        Assert.Equal(0, Prefs.GetInt(ToolUpgradeStation.SAVE_KEY_CURRENCY));
    }

    [Fact]
    public void An_upgrade_killed_halfway_claims_itself_when_its_timer_ends_with_the_player_away()
    {
        StartPaid();
        _game.StepSeconds(5f);
        _game.KillAndRestart();
        _game.StartGame();
        _game.StepSeconds(4f);
        Assert.Equal(1, Tools.CurrentToolLevel);

        // 5 + 4 + 6 s completes the 15 s task, then come the automatic claim delay and half a
        // second of margin. The player never enters the station, so the claim cannot depend on it.
        _game.StepSeconds(6f + ProcessTimerPopup.AutoClaimSeconds + 0.5f);

        Assert.Equal(2, Tools.CurrentToolLevel);
        Assert.False(Tasks.IsTaskActive("UpgradeTool_1"));
        Assert.True(EngineObject.IsAlive(Popups.Get<ToolUpgradeInfoPopup>()));
        Assert.Equal(0, Prefs.GetInt(ToolUpgradeStation.SAVE_KEY_CURRENCY));
    }

    [Fact]
    public void Leaving_while_upgrading_hides_the_timer_and_coming_back_shows_the_same_one()
    {
        StartPaid();
        var timer = Popups.Get<ProcessTimerPopup>()!;

        Leave();
        // Leaving hides the timer by its alpha and does not destroy it, which is why the same
        // object can be shown again.
        Assert.Equal(0f, timer.mainCanvasGroup!.Alpha);
        Enter();

        Assert.Same(timer, Popups.Get<ProcessTimerPopup>());
        Assert.Equal(1f, timer.mainCanvasGroup.Alpha);
        Assert.False(Station.IsPopupOpen);
    }

    [Fact]
    public void The_station_stays_hidden_until_its_quest_reveals_it()
    {
        // Starts the game directly, because the Start helper would save the pref that reveals the
        // station.
        _game.StartGame();

        // The inactive station is found only with includeInactive, so the Station property cannot
        // be used here.
        var station = EngineObject.FindObjectOfType<ToolUpgradeStation>(includeInactive: true)!;
        Assert.False(station.GameObject.ActiveInHierarchy);
        WorldProbe.Place(ToolStationArea.Position + new Vector3(0, 0, -1.2f));
        _game.StepSeconds(0.3f);
        Assert.False(EngineObject.IsAlive(Popups.Get<ToolUpgradePopup>()));
    }

    /// <summary>
    /// Level 4 has no further price, and level 7 lies well past the list; both must count as fully
    /// upgraded.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void A_tool_at_the_end_of_its_price_list_makes_the_station_do_nothing(int level)
    {
        // The 500 money makes sure that the closed popup is not down to an empty purse.
        Start(level: level, money: 500);

        Enter();

        Assert.True(Station.IsFullyUpgraded());
        Assert.False(Station.IsPopupOpen);
        Assert.False(EngineObject.IsAlive(Popups.Get<ToolUpgradePopup>()));
    }

    [Fact]
    public void A_level_reached_elsewhere_resets_the_deposits_of_the_old_price()
    {
        Start(money: 20);
        Enter();
        Station.OnClickAddCurrency();
        Leave();

        // Raises the level without the station taking part. The 20 paid towards the level-1 price
        // must not count towards the next one, so the deposits are back at zero once the player
        // enters again.
        Tools.SetToolLevel(2);
        Enter();

        Assert.Equal(0, Station.DepositedCurrency);
        Assert.Equal((0, "{}"), (Prefs.GetInt(ToolUpgradeStation.SAVE_KEY_CURRENCY), Prefs.GetString(ToolUpgradeStation.SAVE_KEY_RESOURCES)));
        Assert.Equal("LVL 3", Station.Popup!.LevelText!.Value);
    }
}
