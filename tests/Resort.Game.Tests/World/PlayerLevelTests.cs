/*
 * Checks how experience turns into levels, first on a service alone in a scene with a small table,
 * then through the HUD of the full game. Open writes the saved level and experience before the
 * scene loads, because the service takes its starting values from them, and subscribes afterwards.
 * The event list therefore holds, in order, what the gains in a test raised.
 */
using Engine;
using Engine.Logging;
using Engine.Storage;
using Resort.Game.Tests.Support;
using Resort.Game.World.Levels;

namespace Resort.Game.Tests.World;

public class PlayerLevelTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly List<string> _events = new();

    public void Dispose() => _game.Dispose();

    private PlayerLevelService Open(LevelConfigSO? config, int level = 1, int xp = 0)
    {
        Prefs.SetInt(PlayerLevelService.LEVEL_KEY, level);
        Prefs.SetInt(PlayerLevelService.XP_KEY, xp);
        PlayerLevelService? service = null;
        _game.Host.Load(() =>
        {
            // The table is assigned inside the load callback, so it is in place by the time Load
            // returns. It may be null.
            service = new GameObject("Levels").AddComponent<PlayerLevelService>();
            service.levelConfig = config;
        });
        service!.OnXPAdded += (added, total) => _events.Add($"xp {added} {total}");
        service.OnLevelUp += level => _events.Add($"level {level}");
        return service;
    }

    /// <summary>
    /// The first entry is what level 1 needs to reach level 2, the second what level 2 needs, and
    /// so on.
    /// </summary>
    private static LevelConfigSO Config(int maxLevel, params int[] required) =>
        new() { requiredXPPerLevel = required, maxLevel = maxLevel, fallbackRequiredXP = 800 };

    /// <summary>
    /// In the second row 500 less 100 and 200 leaves 200, short of the 300 for the next level, so
    /// it stops at level 3. The xp event comes first and carries the total before any level is
    /// deducted. Meeting a requirement exactly is enough, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(1, 90, 30, 2, 20, "xp 30 120|level 2")]
    [InlineData(1, 0, 500, 3, 200, "xp 500 500|level 2|level 3")]
    [InlineData(2, 10, 20, 2, 30, "xp 20 30")]
    [InlineData(1, 0, 100, 2, 0, "xp 100 100|level 2")]
    public void Experience_raises_as_many_levels_as_it_covers_and_keeps_the_rest(int level, int xp, int gain, int newLevel, int newXp, string events)
    {
        var service = Open(Config(50, 100, 200, 300), level, xp);

        service.AddXP(gain);

        Assert.Equal((newLevel, newXp), (service.CurrentLevel, service.CurrentXP));
        Assert.Equal(events, string.Join("|", _events));
        Assert.Equal((newLevel, newXp), (Prefs.GetInt(PlayerLevelService.LEVEL_KEY), Prefs.GetInt(PlayerLevelService.XP_KEY)));
    }

    [Fact]
    public void Reaching_the_highest_level_empties_the_bar_and_later_gains_do_nothing()
    {
        var service = Open(Config(3, 100, 200), level: 2, xp: 150);

        // 150 plus 400 covers the 200 needed for level 3, the highest, and the remaining 350 are
        // dropped. The second gain raises no event, and the ratio reads 1 although the stored
        // experience is 0.
        service.AddXP(400);
        service.AddXP(50);

        Assert.Equal((3, 0), (service.CurrentLevel, service.CurrentXP));
        Assert.Equal("xp 400 550|level 3", string.Join("|", _events));
        Assert.Equal(1f, service.GetProgressRatio());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-10)]
    public void Gains_of_zero_or_less_change_nothing(int gain)
    {
        var service = Open(Config(50, 100), xp: 40);

        service.AddXP(gain);

        Assert.Equal(40, service.CurrentXP);
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(1, 40)]
    [InlineData(20, 700)]
    [InlineData(21, 800)]
    [InlineData(60, 800)]
    public void Requirements_past_the_table_use_the_fallback(int level, int required)
    {
        var config = _game.StartGame().PlayerLevels;
        // The cap is raised above 60 so that the last row still asks for an ordinary level. The
        // game's table ends at level 20.
        config.maxLevel = 70;
        Assert.Equal(required, config.GetRequiredXPForLevel(level));
    }

    [Fact]
    public void Without_a_table_gains_are_ignored_and_the_requirement_reads_9999()
    {
        var service = Open(null);

        service.AddXP(50);

        // The null table also reads as a ratio of 1 and logs an error that names the missing type.
        Assert.Equal(0, service.CurrentXP);
        Assert.Equal(1f, service.GetProgressRatio());
        Assert.Equal(9999, service.GetCurrentRequiredXP());
        Assert.True(_game.Logs.Contains(LogType.Error, "LevelConfigSO"));
    }

    [Fact]
    public void The_hud_counts_up_fills_the_bar_and_restarts_at_a_level_up()
    {
        _game.StartGame();
        var ui = EngineObject.FindObjectOfType<PlayerLevelUI>()!;
        var service = Resort.Game.Framework.Services.ServiceLocator.GetService<PlayerLevelService>()!;
        Assert.Equal("1", ui.levelTexts[0].Value);
        Assert.Equal("0/40", ui.xpProgressTexts[0].Value);

        service.AddXP(30);
        // The wait gives the count-up time to reach its end value; 30 of 40 is 0.75.
        _game.StepSeconds(0.6f);
        Assert.Equal("30/40", ui.xpProgressTexts[0].Value);
        Assert.Equal(0.75f, ui.xpProgressBarFill!.FillAmount, 0.01f);

        // 30 plus 20 makes 50, which pays the 40 for level 1 and leaves 10 of the 60 that level 2
        // needs.
        service.AddXP(20);
        _game.StepSeconds(1.2f);
        Assert.Equal("2", ui.levelTexts[0].Value);
        Assert.Equal("10/60", ui.xpProgressTexts[0].Value);
        Assert.Equal(10f / 60f, ui.xpProgressBarFill.FillAmount, 0.01f);
    }

    [Fact]
    public void A_gain_that_ends_exactly_on_a_level_leaves_the_bar_empty_at_zero()
    {
        _game.StartGame();
        var ui = EngineObject.FindObjectOfType<PlayerLevelUI>()!;
        var service = Resort.Game.Framework.Services.ServiceLocator.GetService<PlayerLevelService>()!;

        service.AddXP(40);
        // The bar has to fill, then start over at zero; one left standing full would fail here.
        _game.StepSeconds(1.2f);

        Assert.Equal(("2", "0/60"), (ui.levelTexts[0].Value, ui.xpProgressTexts[0].Value));
        Assert.Equal(0f, ui.xpProgressBarFill!.FillAmount, 0.01f);
    }
}
