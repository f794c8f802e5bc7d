/*
 * Checks how construction sites and groups take payment, build, save and complete. A typical test
 * sets the player's holdings, makes a site with its own recipe, steps three frames so that it
 * starts, then calls SetPlayerInside in place of walking there. Progress reports from sites feed
 * Record, which turns them into the list of payments the order test compares. The tests with a
 * kill or restart start the game again and read the services, sites and events anew, since the
 * progress has to come back from the save.
 */
using System.Numerics;
using Engine;
using Engine.Storage;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Construction;
using Resort.Game.World.Resources;
using Resort.Game.World.Rooms;
using Resort.Game.World.TimedTasks;
using TestSupport;

namespace Resort.Game.Tests.World;

public class ConstructionTests : IDisposable
{
    /// <summary>
    /// The event asset that sites made by NewSite raise when built; a RaiseCounter on it counts
    /// completions.
    /// </summary>
    private const string Event = "Evt_Bungalow1Built";

    private readonly GameHost _game = new();
    private readonly List<string> _payments = new();
    /// <summary>
    /// The amounts still owed in the latest report of a site, by site id, against which Record
    /// compares the next one.
    /// </summary>
    private readonly Dictionary<string, (Dictionary<PoolKey, int> Costs, int Money)> _last = new();
    private readonly Dictionary<string, int> _reports = new();

    public ConstructionTests()
    {
        _game.StartGame();
        // Subscribed after the start, so reports raised while StartGame runs are not recorded.
        ConstructionSite.OnSiteProgressUpdated += Record;
    }

    public void Dispose() => _game.Dispose();

    private static TimeTaskService Tasks => ServiceLocator.GetService<TimeTaskService>()!;

    private static CurrencyService Currency => ServiceLocator.GetService<CurrencyService>()!;

    /// <summary>
    /// The cost order is kept, because resources are paid in that order. A duration of zero makes a
    /// site that completes on its last payment.
    /// </summary>
    private static BuildingRecipeData Recipe(float duration, params (PoolKey Kind, int Amount)[] costs) => new()
    {
        Name = "Recipe_Test",
        buildingName = "Test Hut",
        buildingIcon = "Building_Bungalow_1",
        BuildDuration = duration,
        Costs = costs.Select(c => new BuildingCost(c.Kind, c.Amount)).ToList(),
    };

    /// <summary>A plot built as the island's are, away from the player, with its own recipe.</summary>
    private ConstructionSite NewSite(string id, BuildingRecipeData? recipe, float x = 6f, Transform? parent = null)
    {
        // The recipe is put in after the build but before the next step, so the site has it when
        // its start hook runs. Members of a group get null here, as the group holds the recipe for
        // them.
        parent ??= new GameObject("TestSites").Transform;
        var site = SiteBuilder.Build(parent, _game.Assets!, id, new Vector3(x, 0, -2), new Vector2(2, 2), Event, BuildingLooks.Bungalow, recipe: false);
        site._recipeData = recipe;
        return site;
    }

    /// <summary>
    /// Sets exact holdings: the money is overwritten and the inventory emptied first, so nothing
    /// held earlier distorts the sums.
    /// </summary>
    private static void Hold(int money, int wood = 0, int stone = 0)
    {
        Currency.SetCurrency(CurrencyType.Money, money, false);
        var inventory = ServiceLocator.GetService<InventoryService>()!;
        inventory.ClearInventory();
        inventory.AddItem(PoolKey.WoodLog, wood);
        inventory.AddItem(PoolKey.StoneChunk, stone);
    }

    private static int Count(PoolKey key) => ServiceLocator.GetService<InventoryService>()!.GetItemCount(key);

    /// <summary>Names what each report took since the last report of its site.</summary>
    private void Record(string id, Dictionary<PoolKey, int> costs, int money)
    {
        // Reports are counted even when they took nothing, so a test can tell a payment from a
        // mere repeat.
        _reports[id] = _reports.GetValueOrDefault(id) + 1;
        // The first report of a site only sets the baseline. After it, a fall in an amount adds
        // one name whatever its size, so two units taken in one report would show as one.
        if (_last.TryGetValue(id, out var before))
        {
            if (money < before.Money) _payments.Add("Money");
            foreach (var (kind, count) in costs)
                if (count < before.Costs.GetValueOrDefault(kind)) _payments.Add(kind.ToString());
        }
        // The costs are copied, since a site that went on changing the same dictionary would alter
        // the baseline and hide its next payment.
        _last[id] = (new Dictionary<PoolKey, int>(costs), money);
    }

    /// <summary>
    /// The columns are money, wood and stone held, the expected order, then money and wood still
    /// owed. In the first row 4 of 10 money and 1 of 3 wood are paid, leaving 6 and 2, and the site
    /// still goes on to take both stones.
    /// </summary>
    public static TheoryData<int, int, int, string, int, int> PaymentOrders => new()
    {
        // Money while it is affordable, then resources in recipe order, then nothing.
        { 4, 1, 5, "Money Money Money Money WoodLog StoneChunk StoneChunk", 6, 2 },
        { 20, 5, 5, "Money Money Money Money Money Money Money Money Money Money WoodLog WoodLog WoodLog StoneChunk StoneChunk", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PaymentOrders))]
    public void A_site_takes_money_while_affordable_then_resources_in_recipe_order(int money, int wood, int stone, string order, int owedMoney, int owedWood)
    {
        Hold(money, wood, stone);
        var site = NewSite("Plot_A", Recipe(5f, (PoolKey.Money, 10), (PoolKey.WoodLog, 3), (PoolKey.StoneChunk, 2)));
        _game.Step(3);
        // Starting gives exactly one report, the baseline, before anything is paid.
        Assert.Equal(1, _reports["Plot_A"]);

        site.SetPlayerInside(true);
        _game.StepSeconds(2f);

        Assert.Equal(order, string.Join(' ', _payments));
        // One report for each payment on top of the baseline: no unit goes unreported and no
        // report comes without a payment.
        Assert.Equal(1 + _payments.Count, _reports["Plot_A"]);
        // What is held must equal what was held less what was paid. In the first row that is 4 -
        // 10 + 6 = 0 money and 1 - 3 + 2 = 0 wood, with 3 of 5 stones left.
        Assert.Equal((money - 10 + owedMoney, wood - 3 + owedWood, 0), (Currency.GetCurrency(CurrencyType.Money, false), Count(PoolKey.WoodLog), Count(PoolKey.StoneChunk) - stone + 2));
        // Resources are saved together, with a settled one kept at zero, while money has a key of
        // its own.
        Assert.Equal("{\"WoodLog\":" + owedWood + ",\"StoneChunk\":0}", Prefs.GetString("Plot_A_Remaining"));
        Assert.Equal(owedMoney, Prefs.GetInt("Plot_A_Remaining_Money", -1));
        // Only active rows count: the settled stone has none, and money comes after the resources.
        var rows = site._groundUI!.rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.icon!.SpriteName + " " + r.amountText!.Value);
        if (owedMoney > 0)
        {
            Assert.Equal(["WoodLog 2", "Money 6"], rows);
            Assert.Equal("Test Hut", site._groundUI.buildingName!.Value);
            // Money earned while inside is paid before the resources.
            Currency.AddCurrency(CurrencyType.Money, 2, false);
            _game.StepSeconds(0.5f);
            // Six owed less the two just earned leaves four.
            Assert.Equal(4, site.RemainingMoney);
            Assert.Equal(2, site.RemainingCosts[PoolKey.WoodLog]);
        }
        else
        {
            // Once all is paid the build task runs, and its timer popup takes the place of the
            // ground label.
            Assert.True(Tasks.IsTaskActive("Build_Plot_A"));
            Assert.False(site._groundUI.buildingName!.GameObject.ActiveSelf);
            Assert.True(EngineObject.IsAlive(ServiceLocator.GetService<PopupService>()!.Get<ProcessTimerPopup>()));
        }
    }

    /// <summary>
    /// The second amount is a tenth of the first, so 1000 falls to 100 and 5 to 0: the text gets
    /// shorter, but its box must not shrink with it.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(100)]
    [InlineData(300)]
    [InlineData(1000)]
    public void A_ground_label_row_fits_its_amount_on_one_line_and_keeps_its_width_while_the_amount_falls(int amount)
    {
        var label = Resort.Game.Content.Templates.ConstructionTemplates.BuildGroundLabel(new GameObject("Plot").Transform, Vector3.Zero,
            Resort.Game.Content.Templates.ConstructionTemplates.CreateCostRow());
        label.Ensure(1);
        var row = label.rows[0];
        var text = row.amountText!;

        row.Set(null, amount);
        var width = text.RectTransform.SizeDelta.X;
        Assert.True(width >= text.PreferredWidth, $"\"{text.Value}\" needs {text.PreferredWidth:0} units in a box of {width:0}");
        Assert.False(text.WordWrap);
        row.Set(null, amount / 10);
        Assert.Equal(width, text.RectTransform.SizeDelta.X);
    }

    [Fact]
    public void At_35_units_a_second_a_site_pays_on_35_of_60_frames_one_unit_a_frame_and_each_unit_flies_in()
    {
        Hold(200);
        var site = NewSite("Plot_Rate", Recipe(5f, (PoolKey.Money, 200)));
        _game.Step(3);
        // Counted before the first payment, as the baseline for the coins taken from the pool and
        // returned to it.
        var waiting = ServiceLocator.GetService<PoolService>()!.CountWaiting(PoolKey.MoneySprite);
        site.SetPlayerInside(true);
        var perFrame = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            var before = site.RemainingMoney;
            _game.Step();
            perFrame.Add(before - site.RemainingMoney);
        }

        // One unit either way is allowed for where the first payment falls within the frames.
        Assert.InRange(perFrame.Sum(), 34, 36);
        Assert.All(perFrame, paid => Assert.InRange(paid, 0, 1));
        // Units are in flight, and each goes back to its pool when it lands.
        var pools = ServiceLocator.GetService<PoolService>()!;
        // At least one coin must be out of the pool while payment goes on.
        Assert.InRange(pools.CountWaiting(PoolKey.MoneySprite), 0, waiting - 1);
        site.SetPlayerInside(false);
        _game.StepSeconds(0.5f);
        // Half a second after payment stops the coins are back. The pool may have grown by a few
        // pieces made meanwhile, hence the upper bound of four more.
        Assert.InRange(pools.CountWaiting(PoolKey.MoneySprite), waiting, waiting + 4);
        Assert.DoesNotContain(pools.Root!.Children, c => c.GameObject.ActiveSelf && c.GameObject.Name.StartsWith("Coin_Pay", StringComparison.Ordinal));
    }

    [Fact]
    public void Paying_the_last_unit_of_a_recipe_without_build_time_completes_the_site_in_that_frame()
    {
        Hold(1);
        var built = new RaiseCounter(_game.Assets!.Events[Event]);
        var unlocked = new GameObject("Unlocked");
        unlocked.SetActive(false);
        var site = NewSite("Plot_Now", Recipe(0f, (PoolKey.Money, 1)));
        site.AnyObjectToUnlock = [unlocked];
        _game.Step(3);
        site.SetPlayerInside(true);

        // The wait ends in the frame that pays the unit, and no step follows before the checks
        // below, so they prove that completion happened in that same frame.
        _game.Host.WaitUntil("the plot to be paid at once", () => site.RemainingMoney == 0, 10 * HeadlessHost.DefaultDelta, () => $"{site.RemainingMoney} money still owed");
        Assert.True(site.IsCompleted);
        Assert.Equal(1, built.Count);
        Assert.True(unlocked.ActiveSelf);
        Assert.True(SaveService.Get("Plot_Now_Completed", false));
        // The completed mark replaces the progress keys, which must not stay behind.
        Assert.False(SaveService.Has("Plot_Now_Remaining") || SaveService.Has("Plot_Now_Remaining_Money"));
        Assert.False(Tasks.IsTaskActive("Build_Plot_Now"));
        Assert.False(site._ruinedRoot!.ActiveSelf);
        Assert.Contains(ServiceLocator.GetService<BuildingManager>()!.GetAllBuildings(), b => b.GetComponentInParent<ConstructionSite>() == site);
        // The completed building gets a second to reach its full size.
        _game.StepSeconds(1f);
        Assert.Equal(Vector3.One, site._completedRoot!.Transform.LocalScale);
    }

    [Fact]
    public void A_building_site_shows_its_timer_instead_of_taking_payment_and_the_claim_completes_it_with_the_player_away()
    {
        Hold(10);
        var built = new RaiseCounter(_game.Assets!.Events[Event]);
        var site = NewSite("Plot_Timer", Recipe(2f, (PoolKey.Money, 5)));
        _game.Step(3);
        site.SetPlayerInside(true);
        // Five units are paid well within this half second, so the two-second timer is already
        // running.
        _game.StepSeconds(0.5f);
        var popup = ServiceLocator.GetService<PopupService>()!.Get<ProcessTimerPopup>()!;
        Assert.Equal("Build_Plot_Timer", popup.CurrentTaskId);

        site.SetPlayerInside(false);
        // Leaving only makes the popup transparent; it stays alive and shows again on the next
        // visit.
        Assert.Equal(0f, popup.mainCanvasGroup!.Alpha);
        site.SetPlayerInside(true);
        Assert.Equal(1f, popup.mainCanvasGroup.Alpha);
        // While the site builds, an entry shows the timer and does not count as being inside, so
        // nothing more is charged: 5 of the 10 money remain.
        Assert.False(site.IsPlayerInside);
        site.SetPlayerInside(false);
        Assert.Equal(5, Currency.GetCurrency(CurrencyType.Money, false));

        _game.StepSeconds(2f);
        // A finished timer only makes the task ready; the site waits for the claim.
        Assert.True(Tasks.IsTaskReady("Build_Plot_Timer"));
        Assert.False(site.IsCompleted);
        // Just over the popup's three seconds until it claims by itself, with the player away.
        _game.StepSeconds(3.1f);
        Assert.True(site.IsCompleted);
        Assert.Equal(1, built.Count);
        _game.StepSeconds(0.5f);
        Assert.False(EngineObject.IsAlive(popup));
    }

    [Fact]
    public void A_site_built_in_an_earlier_run_completes_silently_at_start()
    {
        // The mark is saved before the site exists, so that its start finds it.
        SaveService.Set("Plot_Old_Completed", true);
        var built = new RaiseCounter(_game.Assets!.Events[Event]);
        var unlocked = new GameObject("Unlocked");
        unlocked.SetActive(false);
        var site = NewSite("Plot_Old", Recipe(5f, (PoolKey.Money, 5), (PoolKey.WoodLog, 2)));
        site.AnyObjectToUnlock = [unlocked];
        _game.Step(3);

        Assert.True(site.IsCompleted);
        // The event is not raised again for an old building, while the objects it unlocks are
        // still shown.
        Assert.Equal(0, built.Count);
        Assert.True(unlocked.ActiveSelf);
        Assert.False(site._groundUI!.GameObject.ActiveSelf);
        Assert.False(_reports.ContainsKey("Plot_Old"));
        Assert.True(SaveService.Get("Plot_Old_Completed", false));
        Assert.False(SaveService.Has("Plot_Old_Remaining"));
    }

    /// <summary>The build task of a site paid in an earlier run is lost with an unreadable task save.</summary>
    [Fact]
    public void A_paid_site_whose_build_task_was_lost_builds_again_and_raises_its_build_event()
    {
        // Nothing is owed, yet there is neither a completed mark nor a build task: the state left
        // when only the task is lost.
        SaveService.Set("Plot_Paid_Remaining", new Dictionary<PoolKey, int> { [PoolKey.WoodLog] = 0 });
        SaveService.Set("Plot_Paid_Remaining_Money", 0);
        var built = new RaiseCounter(_game.Assets!.Events[Event]);
        var site = NewSite("Plot_Paid", Recipe(5f, (PoolKey.Money, 5), (PoolKey.WoodLog, 2)));
        _game.Step(3);

        Assert.False(site.IsCompleted);
        Assert.True(Tasks.IsTaskActive("Build_Plot_Paid"));
        Assert.True(_game.Logs.Contains(Engine.Logging.LogType.Warning, "The build task of Plot_Paid is lost"));
        // The full build time again, then the popup's own claim, with a small margin.
        _game.StepSeconds(5f + ProcessTimerPopup.AutoClaimSeconds + 0.2f);
        Assert.True(site.IsCompleted);
        Assert.Equal(1, built.Count);
        Assert.True(SaveService.Get("Plot_Paid_Completed", false));
    }

    [Fact]
    public void A_site_whose_saved_progress_cannot_be_read_owes_its_recipe_again_and_keeps_the_money_paid()
    {
        // The saved text breaks off in the middle, so it cannot be parsed. The money has its own
        // key and is still read: 3 owed, not the recipe's 5.
        Prefs.SetString("Plot_Bad_Remaining", "{\"WoodLog\":");
        SaveService.Set("Plot_Bad_Remaining_Money", 3);
        var site = NewSite("Plot_Bad", Recipe(5f, (PoolKey.Money, 5), (PoolKey.WoodLog, 4)));
        _game.Step(3);

        Assert.Equal(4, site.RemainingCosts[PoolKey.WoodLog]);
        Assert.Equal(3, site.RemainingMoney);
        Assert.Contains(_game.Logs.Entries, e => e.Type == Engine.Logging.LogType.Warning && e.Message.Contains("Plot_Bad", StringComparison.Ordinal));
        // The unreadable text is kept under a second key instead of being lost.
        Assert.Equal("{\"WoodLog\":", Prefs.GetString("Plot_Bad_Remaining" + SaveService.UnreadableSuffix));
    }

    /// <summary>
    /// At 35 units a second the 15 units take about 26 frames, so the kill falls near the first
    /// payment, in the middle of the money, or after everything is paid.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(30)]
    public void A_payment_killed_at_any_frame_neither_charges_a_unit_twice_nor_loses_one(int frames)
    {
        Hold(12, wood: 6);
        var site = NewSite("Plot_Kill", Recipe(5f, (PoolKey.Money, 10), (PoolKey.WoodLog, 5)));
        _game.Step(3);
        site.SetPlayerInside(true);
        _game.Step(frames);
        Assert.NotEqual(10, site.RemainingMoney);

        _game.KillAndRestart();
        _game.StartGame();
        // The same id makes the new site take up the progress saved before the kill.
        site = NewSite("Plot_Kill", Recipe(5f, (PoolKey.Money, 10), (PoolKey.WoodLog, 5)));
        _game.Step(3);

        // Money held plus money paid must still be 12. With everything paid that is 2 + 10, and
        // for wood 1 + 5 = 6.
        Assert.Equal(12, Currency.GetCurrency(CurrencyType.Money, false) + 10 - site.RemainingMoney);
        Assert.Equal(6, Count(PoolKey.WoodLog) + 5 - site.RemainingCosts[PoolKey.WoodLog]);
    }

    [Fact]
    public void A_group_of_three_pays_three_times_as_fast_charges_each_unit_once_and_completes_its_sites_together()
    {
        Hold(600);
        var built = new RaiseCounter(_game.Assets!.Events[Event]);
        var completions = 0;
        ConstructionGroup.OnAllSitesCompleted += () => completions++;
        var root = new GameObject("Group");
        // The group stays inactive until its members are added, so it does not start with an empty
        // list.
        root.SetActive(false);
        var group = root.AddComponent<ConstructionGroup>();
        group._recipeData = Recipe(2f, (PoolKey.Money, 500));
        for (var i = 0; i < 3; i++) group._sites.Add(NewSite("Member_" + i, null, 4f + 3f * i, root.Transform));
        root.SetActive(true);
        _game.Step(3);

        group.SetPlayerInside(true);
        _game.StepSeconds(1f);
        var paid = 600 - Currency.GetCurrency(CurrencyType.Money, false);
        Assert.InRange(paid, 3 * 34, 3 * 36);
        // The members share one debt: what the group paid comes off the amount that each of them
        // shows, and it is saved under a member's id too.
        Assert.All(group._sites, s => Assert.Equal(500 - paid, s!.RemainingMoney));
        Assert.Equal(500 - paid, SaveService.Get("Member_2_Remaining_Money", -1));

        _game.Host.WaitUntil("the group to be paid", () => group.AreAllCostsPaid(), 10f, () => $"{Currency.GetCurrency(CurrencyType.Money, false)} money held");
        // The 500 are charged once for the whole group, not once per site, so 100 of the 600
        // remain.
        Assert.Equal(100, Currency.GetCurrency(CurrencyType.Money, false));
        Assert.True(Tasks.IsTaskActive("BuildGroup_Group"));
        // One task builds the whole group; its members start none of their own.
        Assert.DoesNotContain(group._sites, s => Tasks.IsTaskActive(s!.TaskId));
        Tasks.SkipTask("BuildGroup_Group");
        _game.StepSeconds(3.1f);

        Assert.All(group._sites, s => Assert.True(s!.IsCompleted));
        // The build event is raised once per site, but the group reports its completion only once.
        Assert.Equal(3, built.Count);
        Assert.Equal(1, completions);
        Assert.True(group.IsCompleted);
    }

    [Fact]
    public void The_island_sunbeds_paid_before_a_kill_go_on_building_after_it_and_complete_together_without_a_visit()
    {
        // Saved before the restart, so that the island starts with the sunbeds revealed.
        SaveService.Set("ActiveState_Reveal_Sunbeds", true);
        _game.Restart();
        _game.StartGame();
        _game.Step(3);
        ServiceLocator.GetService<CurrencyService>()!.SetCurrency(CurrencyType.Money, 60, false);
        var inventory = ServiceLocator.GetService<InventoryService>()!;
        inventory.AddItem(PoolKey.WoodLog, 12);
        inventory.AddItem(PoolKey.Plastic, 8);
        var group = EngineObject.FindObjectOfType<ConstructionGroup>()!;
        group.SetPlayerInside(true);
        // Four sites pay at once: 80 units in about two thirds of a second.
        _game.StepSeconds(0.8f);
        Assert.True(group.AreAllCostsPaid());
        Assert.True(ServiceLocator.GetService<TimeTaskService>()!.IsTaskActive("BuildGroup_SunbedGroup"));
        _game.StepSeconds(2f);

        _game.KillAndRestart();
        // Thirty seconds pass on the clock while the game is down, so the build is over by the
        // time it starts again.
        Time.ShiftWallClock(TimeSpan.FromSeconds(30));
        var built = new RaiseCounter(_game.StartGame().Events["Evt_SunbedBuilt"]);
        _game.Step(3);
        // The popup comes up without a visit, and its own claim completes the group in the seconds
        // that follow.
        Assert.True(EngineObject.IsAlive(ServiceLocator.GetService<PopupService>()!.Get<ProcessTimerPopup>()));
        _game.StepSeconds(3.5f);

        group = EngineObject.FindObjectOfType<ConstructionGroup>()!;
        Assert.True(group.IsCompleted);
        Assert.Equal(4, built.Count);
        // The holdings matched the cost exactly, so zeros show that the payment survived the kill
        // and nothing came back.
        Assert.Equal((0, 0, 0), (ServiceLocator.GetService<CurrencyService>()!.GetCurrency(CurrencyType.Money, false),
            ServiceLocator.GetService<InventoryService>()!.GetItemCount(PoolKey.WoodLog), ServiceLocator.GetService<InventoryService>()!.GetItemCount(PoolKey.Plastic)));
        Assert.All(["Sunbed_1", "Sunbed_2", "Sunbed_3", "Sunbed_4"], id => Assert.True(SaveService.Get(id + "_Completed", false)));
    }

    [Theory]
    [InlineData("Bungalow_1")]
    [InlineData("ToiletBlock")]
    [InlineData("WaterPump")]
    [InlineData("Pool")]
    [InlineData("Bar")]
    public void A_player_standing_in_the_plot_as_it_is_built_steps_out_to_its_label_on_the_ground(string id)
    {
        if (id == "Pool") ResortSave.Site("WaterPump");
        // The plot is revealed but not built, so that the building appears around the player
        // during the test.
        ResortSave.Site(id, built: false);
        _game.Restart();
        _game.StartGame();
        _game.StepSeconds(1f);
        var site = WorldProbe.Site(id);
        WorldProbe.Place(site.Transform.Position + new Vector3(0.3f, 0, 0.2f));
        _game.Step();

        // Completes the site directly, without payment or timer, while the player stands near its
        // middle.
        site.CompleteBuilding();
        _game.StepSeconds(1f);

        // Not on a roof, not in among the walls: on the sand where the plot's label lay (the pool's rim nudges it a little further).
        var label = site._groundUI!.Transform.Position;
        Assert.Equal(0f, WorldProbe.PlayerPosition.Y, 0.05f);
        Assert.Equal(new Vector2(label.X, label.Z), new Vector2(WorldProbe.PlayerPosition.X, WorldProbe.PlayerPosition.Z), new Vector2Comparer(0.4f));
    }

    [Fact]
    public void A_build_killed_mid_timer_goes_on_after_the_restart_and_claims_itself_without_a_visit()
    {
        ResortSave.Site("Bungalow_1", built: false);
        _game.Restart();
        _game.StartGame();
        _game.Step(3);
        Hold(20, wood: 20);
        WorldProbe.Site("Bungalow_1").SetPlayerInside(true);
        // Long enough to pay the whole recipe and start the build.
        _game.StepSeconds(1.5f);
        Assert.True(Tasks.IsTaskActive("Build_Bungalow_1"));
        WorldProbe.Site("Bungalow_1").SetPlayerInside(false);
        _game.StepSeconds(4f);

        _game.KillAndRestart();
        // The counter needs the event of the newly started game, so it is made from the assets
        // that this start returns.
        var built = new RaiseCounter(_game.StartGame().Events["Evt_Bungalow1Built"]);
        _game.Step(3);
        var site = WorldProbe.Site("Bungalow_1");
        Assert.False(site.IsCompleted);
        // The time that ran before the kill still counts: the build goes on with its rest.
        Assert.InRange(Tasks.GetRemainingTime("Build_Bungalow_1"), 4f, 6f);

        // The timer's rest, then the claim its popup would have made 3 s later; the player never comes back.
        _game.StepSeconds(6f + ProcessTimerPopup.AutoClaimSeconds + 0.2f);
        Assert.True(site.IsCompleted);
        Assert.Equal(1, built.Count);
        Assert.True(SaveService.Get("Bungalow_1_Completed", false));
        Assert.False(Tasks.IsTaskActive("Build_Bungalow_1"));
    }

    [Fact]
    public void A_room_counts_as_built_without_a_site_or_once_its_site_completes_and_leaves_the_registry_while_disabled()
    {
        var rooms = ServiceLocator.GetService<BuildingManager>()!;
        var free = new GameObject("FreeRoom").AddComponent<ResortBuilding>();
        Hold(1);
        var site = NewSite("Plot_Room", Recipe(0f, (PoolKey.Money, 1)));
        var room = site._completedRoot!.GetComponent<ResortBuilding>()!;
        _game.Step(3);
        Assert.Contains(free, rooms.GetAllBuildings());
        // The site's room exists from the start, but is not listed until the site completes; the
        // free room has no site to wait for.
        Assert.DoesNotContain(room, rooms.GetAllBuildings());

        site.SetPlayerInside(true);
        _game.StepSeconds(0.2f);
        Assert.True(room.IsReady);
        Assert.Equal([free, room], rooms.GetAllBuildings().Where(b => b == free || b == room));

        free.GameObject.SetActive(false);
        free.GameObject.SetActive(true);
        // No frame passes after the room is enabled again, and at this point it is ready but not
        // yet back in the list.
        Assert.DoesNotContain(free, rooms.GetAllBuildings());
        Assert.True(free.IsReady);
    }

    /// <summary>
    /// Ten in three parts gives 4 and three gives 1, while zero stays zero. Zero parts count as
    /// one. The build time is not divided.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 4, 1, 0 })]
    [InlineData(1, new[] { 10, 3, 0 })]
    [InlineData(0, new[] { 10, 3, 0 })]
    public void A_split_recipe_divides_every_amount_rounding_up(int parts, int[] amounts)
    {
        var split = Recipe(7f, (PoolKey.Money, 10), (PoolKey.WoodLog, 3), (PoolKey.StoneChunk, 0)).CreateSplit(parts);

        Assert.Equal(amounts, split.Costs.Select(c => c.Amount));
        Assert.Equal((7f, "Test Hut"), (split.BuildDuration, split.buildingName));
    }
}
