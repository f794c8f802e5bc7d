/*
 * Exercises money from the service down to the saved value, the coins flying over the screen and
 * the text in the panel. Each test calls Start, which seeds the save, starts the game and
 * subscribes to the change and finish events. The handlers store the game time of each event, so a
 * test can step simulated time and check when things happened. _service and _money are null until
 * Start has run.
 */
using Engine;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using TestSupport;

namespace Resort.Game.Tests.Framework;

public class CurrencyTests : IDisposable
{
    /// <summary>
    /// Used both to seed a balance before the game starts and to read back what a change has saved.
    /// </summary>
    private const string SaveKey = "Currency_Money";

    private readonly GameHost _game = new();
    /// <summary>
    /// At is the game time when the event was raised; Duration is the value the event passed along.
    /// </summary>
    private readonly List<(float At, float Duration)> _changes = new();
    private readonly List<float> _finishes = new();
    private CurrencyService _service = null!;
    private CurrencySO _money = null!;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The balance must be written before StartGame so that the game comes up with it. The handlers
    /// are added afterwards, so changes raised during startup are not recorded. A balance of 0
    /// leaves the key unwritten.
    /// </summary>
    private void Start(int balance = 0)
    {
        if (balance != 0) Prefs.SetInt(SaveKey, balance);
        _money = _game.StartGame().Money;
        _service = ServiceLocator.GetService<CurrencyService>()!;
        _money.OnCurrencyChanged += duration => _changes.Add((Time.GameTime, duration));
        _service.OnFlowFinished += () => _finishes.Add(Time.GameTime);
    }

    [Fact]
    public void A_flow_with_the_hud_up_saves_at_once_counts_when_the_first_coin_lands_and_ends_with_the_tenth()
    {
        Start();
        var start = Time.GameTime;

        _service.AddCurrencyWithFlow(CurrencyType.Money, 10, false);

        // Checked before any time passes: the whole amount is saved while all ten coins are still
        // in the air.
        Assert.Equal(10, Prefs.GetInt(SaveKey));
        Assert.Equal(10, _service.FlyingPieces());
        // The steps bracket each moment. Nothing has changed at 1.45 s, one change has come by
        // 1.55 s, no finish has come by 2.35 s, and the finish has by 2.45 s.
        _game.StepSeconds(1.45f);
        Assert.Empty(_changes);
        _game.StepSeconds(0.1f);
        var change = Assert.Single(_changes);
        Assert.Equal(1.5f, change.At - start, 0.05f);
        // The count lasts from the first landing to the tenth: 2.4 - 1.5 = 0.9 s, or nine gaps of
        // 0.1 s between ten coins.
        Assert.Equal(0.9f, change.Duration, 0.0001f);
        _game.StepSeconds(0.8f);
        Assert.Empty(_finishes);
        _game.StepSeconds(0.1f);
        Assert.Equal(2.4f, Assert.Single(_finishes) - start, 0.05f);
        Assert.Single(_changes);
        // All ten coins are back in the pool kept for their template, so none is left flying or
        // destroyed.
        Assert.Equal(10, ObjectPools.IdleCount(_money.flowPieceTemplate!));
        // The count should end around 2.4 s; the extra second leaves room before the text is read.
        _game.StepSeconds(1f);
        Assert.Equal("10", AmountText());
    }

    [Fact]
    public void Coins_start_scattered_around_the_screen_centre()
    {
        Start();

        _service.AddCurrencyWithFlow(CurrencyType.Money, 10, false);
        _game.Step();

        var centre = new System.Numerics.Vector3(Engine.App.Screen.Width / 2, Engine.App.Screen.Height / 2, 0);
        var starts = Enumerable.Range(0, _service.Transform.ChildCount).Select(i => _service.Transform.GetChild(i).Position).ToList();
        Assert.Equal(10, starts.Count);
        // The extra 0.01 absorbs float rounding for a coin placed right at the 150 limit.
        Assert.All(starts, p => Assert.InRange(System.Numerics.Vector3.Distance(p, centre), 0f, 150.01f));
        // Ten coins starting at one point would pass the distance check, so more than five
        // distinct positions are asked for too.
        Assert.True(starts.Distinct().Count() > 5);
    }

    [Fact]
    public void With_the_hud_hidden_a_flow_is_a_plain_change()
    {
        Start();
        // Must come before the flow. The change then takes the plain 0.5 s duration, the same one
        // that removing and transferring report below.
        ServiceLocator.GetService<MenuService>()!.Hide<GameplayMenu>();

        _service.AddCurrencyWithFlow(CurrencyType.Money, 10, false);

        Assert.Equal(10, Prefs.GetInt(SaveKey));
        Assert.Equal(0.5f, Assert.Single(_changes).Duration);
        Assert.Equal(0, _service.FlyingPieces());
        Assert.Empty(_finishes);
    }

    [Fact]
    public void A_one_coin_flow_counts_over_no_time_then_finishes()
    {
        Start();
        // One list for both events, because their order is the point: the only coin is first and
        // last at once, so both events come from the same landing. With no gap between landings
        // the count lasts 0 s.
        var order = new List<string>();
        _money.OnCurrencyChanged += d => order.Add($"changed {d}");
        _service.OnFlowFinished += () => order.Add("finished");

        _service.AddCurrencyWithFlow(_money, 5, new FlowProperties { flowCount = 1 }, false);
        _game.StepSeconds(1.6f);

        Assert.Equal(["changed 0", "finished"], order);
    }

    [Fact]
    public void A_flow_of_no_coins_sets_the_balance_and_raises_nothing()
    {
        Start();

        _service.AddCurrencyWithFlow(_money, 5, new FlowProperties { flowCount = 0 }, false);
        // Longer than a full ten-coin flow of about 2.4 s, so a late event would have shown up.
        _game.StepSeconds(3f);

        Assert.Equal(5, _money.Amount);
        Assert.Empty(_changes);
        Assert.Empty(_finishes);
    }

    [Fact]
    public void The_panel_shows_the_saved_balance_from_the_start()
    {
        Start(balance: 120);

        Assert.Equal("120", AmountText());
        Assert.Equal("Money", _game.Host.GetText("MoneyPanel/Icon"));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, -2)]
    public void Removing_more_than_the_balance_stops_at_zero_unless_negative_is_allowed(bool canBeNegative, int expected)
    {
        Start(balance: 5);
        _money.canBeNegative = canBeNegative;

        // 5 - 7 is -2, which is kept only when negative balances are allowed; otherwise the
        // balance stops at 0.
        _service.RemoveCurrency(CurrencyType.Money, 7, false);

        Assert.Equal(expected, _service.GetCurrency(CurrencyType.Money, false));
        Assert.Equal(0.5f, Assert.Single(_changes).Duration);
    }

    /// <summary>
    /// Plain int arithmetic would wrap: int.MaxValue - 5 + 10 becomes int.MinValue + 4. The last
    /// two rows reach each end by removal, where taking away -10 adds 10.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, false, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10, false, int.MinValue)]
    [InlineData(int.MinValue + 5, 10, true, int.MinValue)]
    [InlineData(int.MaxValue - 5, -10, true, int.MaxValue)]
    public void Balance_arithmetic_stops_at_the_ends_of_the_range(int balance, int amount, bool remove, int expected)
    {
        Start();
        // Without this the stop at zero would hide what happens at the lower end of the range.
        _money.canBeNegative = true;
        _money.Amount = balance;

        if (remove) _service.RemoveCurrency(_money, amount, false);
        else _service.AddCurrency(_money, amount, false);

        Assert.Equal(expected, _money.Amount);
    }

    [Fact]
    public void A_flow_near_the_top_of_the_range_stops_there()
    {
        Start();
        // Leaves room for 3 of the 10 coins' worth, so the rest is dropped rather than wrapped.
        _money.Amount = int.MaxValue - 3;

        _service.AddCurrencyWithFlow(_money, 10, false);

        Assert.Equal(int.MaxValue, _money.Amount);
    }

    [Fact]
    public void Transfer_moves_the_temporary_balance_into_the_real_one()
    {
        Start(balance: 100);
        _money.SetTempAmount(30);

        _service.TransferTempAmount(CurrencyType.Money);

        Assert.Equal(130, _money.Amount);
        Assert.Equal(0, _money.GetTempAmount());
        Assert.Equal(0.5f, Assert.Single(_changes).Duration);
    }

    [Fact]
    public void A_missing_currency_is_reported_and_changes_nothing()
    {
        Start(balance: 4);
        // With no currencies listed, a lookup by type finds nothing, while the saved balance of 4
        // stays in place to be checked at the end.
        _service.currencyArray = [];

        Assert.Equal(0, _service.GetCurrency(CurrencyType.Money, false));
        Assert.False(_service.CanAfford(CurrencyType.Money, 1, false));
        _service.AddCurrency(CurrencyType.Money, 1, false);
        _service.SetCurrency(CurrencyType.Money, 1, false);

        // One message for each of the four calls, in call order; the one from SetCurrency has no
        // exclamation mark. The prefix filter leaves out unrelated log lines.
        Assert.Equal(["Currency not found! Returning 0", "Currency not found! Returning false", "Currency not found!", "Currency not found"],
            _game.Logs.Messages.Where(m => m.StartsWith("Currency", StringComparison.Ordinal)));
        Assert.Equal(4, Prefs.GetInt(SaveKey));
    }

    [Fact]
    public void The_debug_keys_add_ten_with_a_flow_and_log_the_balance()
    {
        var keys = new UiDriver(_game.Host).Pointer;
        Start(balance: 3);

        keys.PressKey(KeyCode.T);
        // Each key is held over one step so that the game sees it pressed. R follows T's step, so
        // the logged balance already holds the ten: 3 + 10 = 13, although the coins are still
        // flying.
        _game.Step();
        keys.ReleaseKey(KeyCode.T);
        keys.PressKey(KeyCode.R);
        _game.Step();
        keys.ReleaseKey(KeyCode.R);

        Assert.Equal(13, _money.Amount);
        Assert.Contains("Money: 13", _game.Logs.Messages);
        Assert.Equal(10, _service.FlyingPieces());
    }

    /// <summary>
    /// Reads the text on the panel, which can trail the stored balance while a count is running.
    /// </summary>
    private string AmountText() => _game.Host.GetText("MoneyPanel/Amount");
}
