using Engine;
using Engine.Desktop.Rendering;
using Engine.Desktop.Tests;
using Engine.Desktop.UI;
using Engine.Rendering;
using Platform.Device;
using Platform.Vendors.Mediation;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using TestSupport;

namespace Platform.Tests.Window;

public sealed class MediationAdWindowTests : IClassFixture<VirtualDisplay>
{
    private static readonly Color Backdrop = Color.FromHex("#14202E");

    private readonly VirtualDisplay _display;

    public MediationAdWindowTests(VirtualDisplay display) => _display = display;

    [SkippableFact]
    public void The_test_ad_covers_the_island_and_a_click_on_close_takes_it_away()
    {
        Skip.If(_display.SkipReason is not null, _display.SkipReason);
        using var engine = new HeadlessHost();
        File.WriteAllText(Path.Combine(engine.DataDirectory, DeviceFiles.MediationNetwork),
            """{ "start": { "delaySeconds": 0 }, "adUnits": { "window-ad": { "loadDelaySeconds": 0, "revenue": 0.01, "countdownSeconds": 1 } } }""");
        using var window = RaylibBackend.Open(new Engine.Desktop.Window.WindowOptions { Title = "Test ad", TargetFrameRate = 0, VSync = false });
        EngineLoop.AddSystem(new RenderSystem(window));
        DesktopUI.Install();
        using var device = SimulatedDevice.Install(engine.DataDirectory);
        try
        {
            GameScenes.Start();
            Assert.True(engine.StepUntil(() => ServiceLocator.GetService<MenuService>()?.activeMenu is GameplayMenu), "the island never came up");
            var island = Capture(engine, window, "island.png");
            var events = new List<string>();
            LevelPlay.Init("key");
            engine.Step();
            var ad = new LevelPlayRewardedAd("window-ad");
            ad.OnAdDisplayed += _ => events.Add("displayed");
            ad.OnAdRewarded += (_, _) => events.Add("rewarded");
            ad.OnAdClosed += _ => events.Add("closed");
            ad.LoadAd();
            engine.Step(2);

            ad.ShowAd("window");
            engine.StepSeconds(1.2f);
            var shown = Capture(engine, window, "ad.png");

            Assert.False(island.IsNear(40, 480, Backdrop, 12), "the island itself is not the ad's colour");
            Assert.True(shown.IsNear(40, 480, Backdrop, 12), shown.Describe(40, 480));
            new UiDriver(engine).Click(MediationAdView.CloseButtonName);
            var after = Capture(engine, window, "after.png");
            Assert.False(after.IsNear(40, 480, Backdrop, 12), "the ad closed");
            Assert.Equal(["displayed", "rewarded", "closed"], events);
        }
        finally
        {
            DesktopUI.Uninstall();
            DrawPasses.Clear();
        }
    }

    private static Png Capture(HeadlessHost engine, RaylibBackend window, string name)
    {
        var path = Path.Combine(engine.DataDirectory, name);
        window.RequestScreenshot(path);
        engine.Step();
        Assert.Null(window.ScreenshotError);
        return Png.Load(path);
    }
}
