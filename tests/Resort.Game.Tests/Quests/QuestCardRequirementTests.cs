/*
 * Checks what the quest card shows for the money and logs a bungalow still owes, and for the state
 * of its build task. The constructor starts the game and fetches the card and the quest; a test
 * then prepares saves, holdings or a timed task and calls Initialize on the card. Rows turns the
 * visible requirement rows into short strings such as "WoodLog 5 green", so amount, colour and
 * order are compared in one go. Later changes reach the card through the services or a
 * ConstructionSite, without a second Initialize.
 */
using Engine;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.QuestHud;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Construction;
using Resort.Game.World.Resources;
using Resort.Game.World.TimedTasks;

namespace Resort.Game.Tests.Quests;

/// <summary>The real card of the game, set up on the first bungalow's quest (Money 20, WoodLog 20, a 10-second build).</summary>
public class QuestCardRequirementTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly QuestUI _card;
    private readonly BaseQuestSO _quest;

    /// <summary>
    /// StartGame has to come first, because the card and the catalogue are taken from the running
    /// game. xUnit builds a new instance for each test case, so no case sees another's card.
    /// </summary>
    public QuestCardRequirementTests()
    {
        _game.StartGame();
        _card = EngineObject.FindObjectOfType<QuestUI>()!;
        _quest = _game.Assets!.Catalogue.Get<BaseQuestSO>("Q03_BuildABungalow");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Rows that are switched off are left out. The query is evaluated anew on each call, so it
    /// reads the card as it stands at that moment.
    /// </summary>
    private IEnumerable<string> Rows() => _card.RequirementRows.Where(r => r.GameObject.ActiveSelf).Select(Describe);

    /// <summary>
    /// A ticked row reports neither amount nor colour. A colour that is neither of the row's own
    /// two gives "?", which no expected string contains, so the comparison fails.
    /// </summary>
    private static string Describe(RequirementItemUI row) =>
        row.tickImage!.Enabled ? $"{row.GetKey()} done"
            : $"{row.GetKey()} {row.amountText!.Value} {(row.amountText.Color == row.enoughColor ? "green" : row.amountText.Color == row.notEnoughColor ? "red" : "?")}";

    private static void Hold(int money, int wood)
    {
        ServiceLocator.GetService<CurrencyService>()!.SetCurrency(CurrencyType.Money, money, false);
        ServiceLocator.GetService<InventoryService>()!.AddItem(PoolKey.WoodLog, wood);
    }

    /// <summary>
    /// All cases hold 15 money and 8 logs. With nothing saved the full 20 and 20 are owed, both
    /// red. A saved -1 counts as no saved amount, and logs missing from the saved JSON fall back to
    /// 20. A saved 5 or 12 is covered and green; a saved 0 ticks the row.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Money 20 red|WoodLog 20 red")]
    [InlineData(-1, "{\"WoodLog\":5}", "Money 20 red|WoodLog 5 green")]
    [InlineData(12, "{}", "Money 12 green|WoodLog 20 red")]
    [InlineData(0, "{\"WoodLog\":0}", "Money done|WoodLog done")]
    public void The_rows_show_what_the_saved_progress_still_owes_in_recipe_order_green_when_held(int? money, string? remaining, string rows)
    {
        // Null leaves the key unwritten, which is a different case from a saved 0.
        if (money is { } m) SaveService.Set("Bungalow_1_Remaining_Money", m);
        if (remaining is not null) Engine.Storage.Prefs.SetString("Bungalow_1_Remaining", remaining);
        Hold(15, 8);

        _card.Initialize(_quest);

        Assert.Equal(rows, string.Join('|', Rows()));
        Assert.True(_card.requirementsContainer!.ActiveSelf);
        Assert.All(_card.RequirementRows.Where(r => r.GameObject.ActiveSelf), r => Assert.NotNull(r.resourceIcon!.SpriteName));
    }

    [Fact]
    public void The_money_row_follows_the_money_held_also_when_it_arrives_as_flying_coins()
    {
        Hold(0, 0);
        _card.Initialize(_quest);
        var currency = ServiceLocator.GetService<CurrencyService>()!;

        currency.SetCurrency(CurrencyType.Money, 120, false);
        Assert.Equal("Money 20 green|WoodLog 20 red", string.Join('|', Rows()));
        // 120 less 105 leaves 15, short of the 20 owed.
        currency.RemoveCurrency(CurrencyType.Money, 105, false);
        Assert.Equal("Money 20 red|WoodLog 20 red", string.Join('|', Rows()));
        currency.AddCurrencyWithFlow(CurrencyType.Money, 10, false);
        // Time for the coins to arrive: 15 + 10 = 25 covers the 20 again.
        _game.StepSeconds(3f);
        Assert.Equal("Money 20 green|WoodLog 20 red", string.Join('|', Rows()));
    }

    [Fact]
    public void Rows_follow_their_own_site_and_the_inventory_only()
    {
        Hold(0, 0);
        _card.Initialize(_quest);
        var site = new GameObject("Site").AddComponent<ConstructionSite>();

        site._buildingID = "Dock";
        site.SyncProgress(new Dictionary<PoolKey, int> { [PoolKey.WoodLog] = 1 }, 1);
        Assert.Equal("Money 20 red|WoodLog 20 red", string.Join('|', Rows()));

        site._buildingID = "Bungalow_1";
        // The dictionary holds the logs still owed and the second argument the money, so 0 ticks
        // the money row and 3 logs stay red while none are held.
        site.SyncProgress(new Dictionary<PoolKey, int> { [PoolKey.WoodLog] = 3 }, 0);
        Assert.Equal("Money done|WoodLog 3 red", string.Join('|', Rows()));

        ServiceLocator.GetService<InventoryService>()!.AddItem(PoolKey.WoodLog, 3);
        Assert.Equal("Money done|WoodLog 3 green", string.Join('|', Rows()));
    }

    [Fact]
    public void A_running_build_shows_its_countdown_under_the_timer_name_and_its_end_plays_the_done_state()
    {
        var tasks = ServiceLocator.GetService<TimeTaskService>()!;
        _card.Initialize(_quest);
        tasks.StartTask("Build_Bungalow_1", 125f, null);
        _game.Step();

        Assert.Equal(1f, _card.timerCanvasGroup!.Alpha);
        // 125 seconds would read 02:05; after one frame slightly less is left and the fraction is
        // dropped.
        Assert.Equal("02:04", _card.timerText!.Value);
        Assert.Equal("Building...", _card.questNameText!.Value);
        Assert.False(_card.requirementsContainer!.ActiveSelf);

        tasks.SkipTask("Build_Bungalow_1");
        _game.StepSeconds(1.2f);
        Assert.Equal(0f, _card.timerCanvasGroup.Alpha);
        Assert.True(_card.questDoneImage!.Enabled);
        Assert.Equal("1 / 1", _card.progressBarText!.Value);
        _game.StepSeconds(1.5f);
        Assert.False(_card.questDoneImage.Enabled);
        Assert.Equal(1f, _card.progressBarFill!.FillAmount);
        Assert.Equal("Build a Bungalow", _card.questNameText.Value);
    }

    [Fact]
    public void A_build_found_ready_shows_the_done_state_with_a_full_bar_at_once()
    {
        // A task of zero length is ready before the card is set up, so the done state must come
        // from Initialize itself, with no frame stepped.
        ServiceLocator.GetService<TimeTaskService>()!.StartTask("Build_Bungalow_1", 0f, null);

        _card.Initialize(_quest);

        Assert.True(_card.questDoneImage!.Enabled);
        Assert.False(_card.questIcon!.Enabled);
        Assert.Equal(1f, _card.progressBarFill!.FillAmount);
        Assert.Equal("1 / 1", _card.progressBarText!.Value);
        Assert.False(_card.requirementsContainer!.ActiveSelf);
        Assert.Equal(0f, _card.timerCanvasGroup!.Alpha);
    }
}
