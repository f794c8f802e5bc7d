/*
 * Runs NativeAdVideoPlayer inside the test engine and checks which embedded square it holds, what
 * its RawImage shows and what gets reported. Each test fills the "default" placement before it
 * builds the player, then steps frames until CurrentAd is set, since the ad does not arrive in the
 * same call. From there the clip lengths and the simulated seconds decide whether a video ends
 * during the test.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.UI;
using TestSupport;
using Vantrel.CrossPromo.Tests.Units;

namespace Vantrel.CrossPromo.Tests.Ui;

public sealed class NativeAdVideoPlayerTests : IDisposable
{
    private readonly UnitHarness harness = new();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// The fields are set right after AddComponent, before the test steps another frame. The
    /// resolution of 64 is what the 64 by 64 render texture assertion relies on, and "square" is
    /// the name the click helper looks up.
    /// </summary>
    private NativeAdVideoPlayer Player(string placement)
    {
        var image = UIObjects.Create<RawImage>("square", UIObjects.CreateScreenCanvas("Hud").RectTransform);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var player = image.GameObject.AddComponent<NativeAdVideoPlayer>();
        player.rawImage = image;
        player.placement = placement;
        player.renderTextureResolution = 64;
        return player;
    }

    [Fact]
    public void An_empty_placement_plays_the_default_one_clip_after_clip_and_a_tap_clicks()
    {
        harness.Fill(AdUnit.EmbeddedSquare, "default", ("a", harness.Clip("a", 1)), ("b", harness.Clip("b", 1)));
        var player = Player("");

        harness.WaitUntil("the player's first ad", () => player.CurrentAd is not null);
        var first = player.CurrentAd!;
        // Clip "a" lasts 1 second, so 1.2 seconds carries playback into "b". That is why the tap
        // is credited to "b" while both apps have an impression.
        harness.StepSeconds(1.2f);
        new UiDriver(harness.Host.Engine).Click("square");
        harness.WaitUntil("the click", () => harness.Clicks.Count == 1);

        Assert.Equal("default", player.Placement);
        // The square changes clips internally, so the player keeps the same ad object.
        Assert.Same(first, player.CurrentAd);
        Assert.Equal([UnitHarness.AppId("a"), UnitHarness.AppId("b")], harness.Impressions);
        Assert.Equal([UnitHarness.AppId("b")], harness.Clicks);
        var target = Assert.IsType<RenderTexture>(player.rawImage!.Texture);
        Assert.Equal((64, 64, true), (target.Width, target.Height, target.IsLinear));
        Assert.True(player.rawImage.Enabled);
    }

    [Fact]
    public void A_square_that_hides_itself_is_followed_by_the_next_one()
    {
        harness.Fill(AdUnit.EmbeddedSquare, "default", ("a", harness.Clip("a", 1)));
        var player = Player("default");
        harness.WaitUntil("the player's first ad", () => player.CurrentAd is not null);
        var first = player.CurrentAd!;
        // With both flags off the square neither advances nor loops, so it hides when its clip
        // ends and the player has to fetch another one.
        first.AutoDisplayNextCreation = false;
        first.LoopCreationInManualMode = false;

        harness.StepSeconds(1.1f);
        harness.WaitUntil("the next ad", () => player.CurrentAd is not null && player.CurrentAd != first);

        Assert.True(first.isDestroyed);
        Assert.Equal(1, harness.Count("[CP] Hiding embedded square."));
        Assert.True(player.rawImage!.Enabled);
    }

    [Fact]
    public void Destroying_the_player_hides_its_square_and_leaves_the_image_alone()
    {
        // Ten seconds is longer than the test plays, so the single hide message must come from
        // destroying the player.
        harness.Fill(AdUnit.EmbeddedSquare, "default", ("a", harness.Clip("a", 10)));
        var player = Player("default");
        harness.WaitUntil("an ad on the shown image", () => player.CurrentAd is not null && player.rawImage!.Enabled);
        var square = player.CurrentAd!;
        // Kept in a local because the assertions need the image after the player is gone.
        var image = player.rawImage!;

        EngineObject.Destroy(player);
        harness.Step();

        Assert.True(square.isDestroyed);
        Assert.True(image.Enabled);
        Assert.Null(image.Texture);
        Assert.Equal(1, harness.Count("[CP] Hiding embedded square."));
    }
}
