/*
 * Checks what application start-up leaves behind: registered services, loaded scenes, the quest
 * list, screen and frame settings, and the values GameService saves. Most tests go through
 * GameHost.StartGame, and Restart followed by StartGame stands for a new session on the same saved
 * data. One test loads a bare AppBootstrapper instead, to see it run without a pool template.
 * Tests that depend on dates replace GameService.UtcNow, and must do so again after a restart
 * because the service is a new instance.
 */
using System.Globalization;
using Engine;
using Engine.App;
using Engine.Logging;
using Engine.Storage;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Sound;
using Resort.Game.Framework.Startup;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Framework;

public class StartupTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Start_up_brings_the_services_up_in_both_scenes_and_shows_the_hud()
    {
        _game.StartGame(withQuests: true);

        var pool = ServiceLocator.GetService<PoolService>()!;
        // The pool service is created under the bootstrapper and lives in the persistent scene, so
        // it is not tied to the game scene.
        Assert.Equal("PoolService", pool.GameObject.Name);
        Assert.Equal("AppBootstrapper", pool.Transform.Parent!.GameObject.Name);
        Assert.Equal(SceneManager.PersistentSceneName, pool.GameObject.Scene!.Name);
        Assert.Equal(Scenes.GameScene.ToString(), SceneManager.GetActiveScene().Name);
        Assert.NotNull(SceneManager.GetSceneByName(Scenes.ServiceScene.ToString()));
        // HasService is used because it does not log, which keeps the check for zero errors at the
        // end meaningful.
        foreach (var present in new[]
                 {
                     ServiceLocator.HasService<GameService>(), ServiceLocator.HasService<SceneService>(), ServiceLocator.HasService<PauseService>(),
                     ServiceLocator.HasService<DataService>(), ServiceLocator.HasService<SoundService>(), ServiceLocator.HasService<MenuService>(),
                     ServiceLocator.HasService<PopupService>(), ServiceLocator.HasService<CurrencyService>(), ServiceLocator.HasService<QuestSystem>(),
                 })
            Assert.True(present);
        Assert.IsType<GameplayMenu>(ServiceLocator.GetService<MenuService>()!.activeMenu);
        Assert.True(ServiceLocator.GetService<QuestSystem>()!.IsInitialized);
        var quests = ServiceLocator.GetService<QuestSystem>()!;
        // The order is part of the check: quests are played by index, so moving an entry would
        // change which quest a saved index points to.
        Assert.Equal(
            [
                "9167653f-d5d9-4307-8590-db0983b46dd9", "b7568677-8e67-472e-88e4-07b31829b6a8", "d309a04c-2911-4255-8e48-5af36f7f458c",
                "bbc101f7-1cf1-40e0-9089-c2591ad7e05c", "e07855b5-b4ab-41fc-94cb-fd9519c2b934", "d2346b28-0217-466c-ba81-36b642d6c0bf",
                "26dfb865-fc99-4483-8ace-5b1eecf5dac2", "5445b1dd-9a1d-4c57-b941-ec38ff90366a", "f0351f58-0a75-499e-8932-2490c605e883",
                "9528480a-bfff-43b6-8443-869c1755bb89", "5cb4bb58-d2f5-47a8-82b3-7ccc4bd4cfdb", "c5b0485f-7931-4d07-8d25-06cde828ca0b",
                "7819246f-e0ee-4959-9c32-a8dc2d2f63b1", "243a6522-1530-4659-a60c-0e13bdc6c53d", "6bc03ce2-d5c1-473a-95ba-955b9e38232c",
                "e32cddab-e77f-44c0-9b29-c38ab255c615", "93736967-932d-45ba-bc52-d3dbe06d02b7", "c63b27ed-4882-4433-89ef-c2c6aa422e9f",
                "6a410d61-3f5f-4477-aa1f-0c450c65a1aa", "d6204830-c1b7-476d-b313-f6188ac7a453",
            ],
            quests.mainQuestList!.questArray.Select(q => q.ID));
        Assert.Equal("9167653f-d5d9-4307-8590-db0983b46dd9", quests.CurrentQuest!.ID);
        Assert.Equal(0, quests.CurrentQuestIndex);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.Equal(1f, Time.TimeScale);
        // The first start on an empty store counts as session 1.
        Assert.Equal(1, Prefs.GetInt("SessionCount"));
        // Matched as a whole message, so the text logged by AppBootstrapper has to stay identical.
        Assert.Contains("AppBootstrapper: Sistemler ve Servisler Hazır!", _game.Logs.Messages);
        Assert.Equal(0, _game.Logs.Count(LogType.Error));
    }

    [Fact]
    public void Session_count_grows_by_one_per_application_start()
    {
        _game.StartGame();
        _game.Restart();
        _game.StartGame();

        Assert.Equal(2, Prefs.GetInt("SessionCount"));
    }

    [Fact]
    public void A_second_bootstrapper_removes_its_object_without_touching_the_frame_rate_or_pools()
    {
        _game.StartGame();
        // 30 differs both from the 60 set at start-up and from the 90 given to the second
        // bootstrapper, so any write to the frame rate would show.
        Time.TargetFrameRate = 30;

        var second = new GameObject("SecondBootstrapper").AddComponent<AppBootstrapper>();
        second._targetFrameRate = 90;
        _game.Step();

        // The whole object is removed here, not only the component as with a duplicate service.
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal(30, Time.TargetFrameRate);
        Assert.Single(EngineObject.FindObjectsOfType<PoolService>());
    }

    [Fact]
    public void Without_a_pool_template_start_up_warns_and_goes_on()
    {
        // Set beforehand so that the last assertion can tell an untouched timeout from one changed
        // to NeverSleep.
        Screen.SleepTimeout = Screen.SystemSetting;
        _game.Host.Load(() =>
        {
            new GameObject("AppBootstrapper").AddComponent<AppBootstrapper>()._preventSleep = false;
        });

        Assert.False(ServiceLocator.HasService<PoolService>());
        Assert.Contains(_game.Logs.Entries, e => e.Type == LogType.Warning && e.Message.StartsWith("⚠️ AppBootstrapper: PoolService", StringComparison.Ordinal));
        Assert.Equal(Screen.SystemSetting, Screen.SleepTimeout);
    }

    [Fact]
    public void Player_day_is_1_in_the_first_session_and_counts_whole_days_after()
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        _game.StartGame();
        var game = ServiceLocator.GetService<GameService>()!;
        game.UtcNow = () => now;
        Assert.Equal(1, game.GetPlayerDay());
        // The first call stores the login time as the decimal text of DateTime.ToBinary, written
        // with the invariant culture.
        Assert.Equal(now.ToBinary().ToString(CultureInfo.InvariantCulture), Prefs.GetString("FirstLoginTime"));

        _game.Restart();
        _game.StartGame();
        game = ServiceLocator.GetService<GameService>()!;
        // 36 hours hold one whole day, and the count starts at 1, so the answer is 2.
        game.UtcNow = () => now.AddHours(36);

        Assert.Equal(2, game.GetPlayerDay());
    }

    [Fact]
    public void A_later_session_without_a_first_login_starts_counting_now()
    {
        _game.StartGame();
        // The first session ended without a call to GetPlayerDay, so no login time was stored and
        // the second session has to begin the count itself.
        _game.Restart();
        _game.StartGame();
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var game = ServiceLocator.GetService<GameService>()!;
        game.UtcNow = () => now;

        Assert.Equal(1, game.GetPlayerDay());
        Assert.Equal(now.ToBinary(), game.FirstLoginTime.Value);
        // 3.5 days contain three whole days, plus the starting 1 makes day 4.
        game.UtcNow = () => now.AddDays(3.5);
        Assert.Equal(4, game.GetPlayerDay());
    }

    [Fact]
    public void Quitting_drops_the_cached_saved_values()
    {
        _game.StartGame();
        var game = ServiceLocator.GetService<GameService>()!;
        Assert.Equal(1, game.SessionCount.Value);
        // Written straight to the store, behind the cache of SessionCount. The next read still
        // gives 1, which proves that the cache is in use.
        Prefs.SetInt("SessionCount", 7);
        Assert.Equal(1, game.SessionCount.Value);

        EngineLoop.Shutdown();

        // Reading the same service object again gives 7, so the shutdown must have reset its
        // cache.
        Assert.Equal(7, game.SessionCount.Value);
    }
}
