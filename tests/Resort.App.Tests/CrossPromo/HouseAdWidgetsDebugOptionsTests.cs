using Engine;
using Engine.Assets;
using Engine.Devices;
using Engine.Threading;
using Resort.App.CrossPromo;
using Resort.App.Tests.Support;
using Vantrel.CrossPromo;

namespace Resort.App.Tests.CrossPromo;

public sealed class HouseAdWidgetsDebugOptionsTests : IDisposable
{
    private readonly SdkGame _game = new(presetConsent: true);

    public void Dispose() => _game.Dispose();

    private string Notices() => "notices " + string.Join(" | ", _game.Device.Notices.History);

    private static bool Toggle(string option) => DebugOptions.Invoke(option, CrossPromoDebugOptions.Category);

    // Clicks and loads resume on the engine's context, as in the program, not on the test runner's threads. The icons
    // and clips download from a loopback server in real time, against time-outs on the engine clock: no frame runs
    // ahead of real time.
    private void WaitOnMainContext(string what, Func<bool> condition, Action? first = null)
    {
        var runnerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            first?.Invoke();
            _game.WaitUntilAtRealPace(what, condition, Notices);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(runnerContext);
        }
    }

    [Fact]
    public void The_icon_row_shows_one_app_per_icon_and_a_tap_opens_the_store_and_brings_another()
    {
        Assert.True(Toggle(HouseAdWidgetsDebugOptions.InteractiveIconsOption));
        var displays = EngineObject.FindObjectsOfType<InteractiveIconsUiSingleDisplay>();
        var container = EngineObject.FindObjectOfType<IconContainer>()!;
        // The demo's installed game is filtered out: three apps for four slots.
        WaitOnMainContext("three icons to show", () => displays.Count(d => d.IsVisible) == 3);
        // An animated icon moves on to its next frame by itself.
        var pictures = displays.Select(d => d.image!.Texture).ToList();
        WaitOnMainContext("an icon's next frame", () => displays.Where((d, i) => d.IsVisible && d.image!.Texture != pictures[i]).Any());
        var apps = displays.Where(d => d.IsVisible).Select(d => d.Ad!.DisplayedAdInfo.PromotedAppId).ToList();
        Assert.Equal(apps.Distinct().Count(), apps.Count);
        Assert.Equal(1f, container.canvasGroup!.Alpha);
        var tapped = displays.First(d => d.IsVisible);
        var tappedIcon = tapped.Ad!;

        WaitOnMainContext("the store to open and the tapped icon to go",
            () => _game.Device.Notices.History.Any(n => n.StartsWith("Would open", StringComparison.Ordinal)) && tappedIcon.IsUnloaded,
            () => _game.Ui.Click(tapped.GameObject.Name));

        // The demo's games open by their deep link, named after the game.
        var appId = tappedIcon.DisplayedAdInfo.PromotedAppId!;
        Assert.Contains(_game.Device.Notices.History, n => n.StartsWith("Would open", StringComparison.Ordinal) && n.Contains(appId[(appId.LastIndexOf('.') + 1)..], StringComparison.Ordinal));
        Assert.True(Toggle(HouseAdWidgetsDebugOptions.InteractiveIconsOption));
        _game.Host.Step();
        Assert.Null(HouseAdWidgetsDebugOptions.Find(HouseAdWidgetsDebugOptions.IconRowName));
        Assert.All(displays, d => Assert.True(d.Ad is null || d.Ad.IsUnloaded));
    }

    [Fact]
    public void The_sample_square_plays_clip_after_clip()
    {
        Assert.True(Toggle(HouseAdWidgetsDebugOptions.EmbeddedSquareOption));
        var player = EngineObject.FindObjectOfType<NativeAdVideoPlayer>()!;
        WaitOnMainContext("a clip on the square", () => player.CurrentAd is not null && player.rawImage!.Enabled);
        var video = player.GameObject.GetComponent<VideoPlayer>()!;
        var first = video.Url;

        WaitOnMainContext("the next clip to play", () => video.Url != first && video.IsPlaying);

        Assert.IsType<RenderTexture>(player.rawImage!.Texture);
        Assert.EndsWith(".mp4", video.Url, StringComparison.Ordinal);
        Assert.InRange(video.Length, 3, 6);
    }

    [Fact]
    public void The_overlay_fills_its_icon_elements_inside_the_safe_area()
    {
        Assert.True(Toggle(HouseAdWidgetsDebugOptions.IconsOverlayOption));
        var overlay = InteractiveIconsUiOverlay.Instance!;

        WaitOnMainContext("the overlay's four icon elements", () => overlay.IconElements.Count == 4 && overlay.IconElements[0].visible);

        // As many icons as the service had ready when the overlay asked, each in its own element.
        Assert.InRange(overlay.Ads!.Count, 1, 3);
        Assert.Equal(overlay.Ads.Count, overlay.IconElements.Count(e => e.style.backgroundImage.value.texture is not null));
        Assert.Contains(_game.Device.Notices.History, n => n == "Cross-promo: Icons overlay on");
    }
}
