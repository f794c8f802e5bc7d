/*
 * Runs interactive icons from a filled queue through their whole life: handed out, shown, clicked,
 * hidden and destroyed. Fill puts one ad per name in the default placement and returns once the
 * files are downloaded, Next asks the service for an icon, and Watched writes its events into one
 * list so that their order can be checked. Impressions and clicks are read from the harness, whose
 * targets record the promoted app of each dispatch.
 */
namespace Vantrel.CrossPromo.Tests.Units;

public sealed class InteractiveIconTests : IDisposable
{
    private readonly UnitHarness harness = new();
    private readonly List<string> events = [];

    public void Dispose() => harness.Dispose();

    private InteractiveIconsController Controller => (InteractiveIconsController)harness.Service.InteractiveIconsController;

    private void Fill(params string[] names) =>
        harness.Fill(AdUnit.InteractiveIcon, "default", names.Select(name => (name, harness.File(name + ".png", IconFiles.Png(name), "image/png"))).ToArray());

    private InteractiveIcon? Next() => (InteractiveIcon?)harness.Service.GetAd(AdUnit.InteractiveIcon, "default");

    /// <summary>
    /// Cuts the prefix that UnitHarness.AppId puts in front, so "com.example.a" becomes "a". No
    /// icon gives null.
    /// </summary>
    private static string? App(InteractiveIcon? icon) => icon?.DisplayedAdInfo.PromotedAppId?["com.example.".Length..];

    /// <summary>
    /// Call it before Show: events raised earlier are not recorded.
    /// </summary>
    private InteractiveIcon Watched(InteractiveIcon icon)
    {
        icon.Shown += () => events.Add("shown");
        icon.ShowFailed += () => events.Add("show failed");
        icon.Hidden += () => events.Add("hidden");
        icon.Clicked += () => events.Add("clicked");
        return icon;
    }

    [Fact]
    public void Each_live_icon_promotes_its_own_app_until_it_is_destroyed()
    {
        Fill("a", "b");

        var a = Next();
        var b = Next();
        // Both apps are on screen by now, so there is nothing left to hand out and the result is
        // null.
        var none = Next();

        Assert.Equal(("a", "b", null), (App(a), App(b), App(none)));
        Assert.Equal(a!.Id, Guid.ParseExact(a.Id, "D").ToString("D"));
        Assert.Equal(1, harness.Count($"[CP] Add icon id to icons. Id: {a.Id} Uri: {Controller.queues["default"].queue[0].localContentAssetUrl}."));
        a.Destroy();
        Assert.Equal(1, harness.Count($"[CP] Icon with id {a.Id} has been unloaded."));
        Assert.Equal("a", App(Next()));
        // An unknown id must leave the register alone. The two icons counted next are b and the
        // second icon for a.
        Controller.OnAdUnloaded("no-such-icon");
        Assert.Equal(2, Controller.Icons.Count);
    }

    [Fact]
    public void An_app_already_on_screen_is_passed_over_for_the_next_free_one()
    {
        Fill("a", "b", "c");
        var a = Next();
        Next()!.Destroy();

        // After a and b the queue goes on to c. Its next turn is a, which is still on screen, so b
        // is given, free again since its icon was destroyed. The third call finds nothing, and
        // Join writes null as empty text, hence the trailing comma.
        Assert.Equal("c,b,", string.Join(',', App(Next()), App(Next()), App(Next())));
        Assert.Equal("a", App(a));
    }

    [Fact]
    public void A_walk_whose_starting_app_rotates_to_a_creative_not_downloaded_ends_when_every_app_is_on_screen()
    {
        Fill("a", "b");
        var a = Controller.queues["default"].queue[0];
        var downloaded = a.contents![0];
        // Points at the file already downloaded, so this second creative is ready without another
        // download.
        a.contents.Add(new Content(downloaded.HtmlAsset, new Asset { RemoteUri = downloaded.VideoAsset!.RemoteUri, LocalUri = downloaded.VideoAsset.LocalUri }));
        // The server has nothing mapped at this path and answers 404, so this creative can never
        // become ready.
        a.contents.Add(new Content(null, new Asset { RemoteUri = harness.Server.Url("/never-downloaded.png") }));
        Assert.Equal(("a", "b"), (App(Next()), App(Next())));

        // Both apps are on screen and "a" turns to its third creative during this walk, which never becomes ready.
        InteractiveIcon? third = null;
        // The walk gets its own thread because an endless one could not be stopped from inside the
        // test. Join bounds the wait, and a background thread does not keep the process alive if
        // it hangs.
        var walk = new Thread(() => third = Next()) { IsBackground = true };
        walk.Start();

        Assert.True(walk.Join(TimeSpan.FromSeconds(30)), "The walk did not return: it went round the queue without end.");
        Assert.Null(third);
        Assert.Equal(2, Controller.Icons.Count);
    }

    [Fact]
    public void A_shown_icon_fires_one_impression_however_often_it_is_shown_or_impressed()
    {
        Fill("a", "b");
        var icon = Watched(Next()!);
        // Taken after the icon was handed out, to prove that showing it does not move the queue
        // on.
        var position = Controller.queues["default"].currentAdIndex;

        icon.Show();
        harness.WaitUntil("the icon to be ready and report", () => icon.IsReady && events.Count > 0);
        icon.Impress();
        icon.Show();
        // The second Show raises its event again, so the single impression checked below is not
        // due to the call being ignored.
        harness.WaitUntil("a second event", () => events.Count > 1);

        Assert.Equal(["shown", "shown"], events);
        Assert.True(icon.IsVisible);
        Assert.Equal((128, 128), (icon.Tex!.Width, icon.Tex.Height));
        Assert.Equal([UnitHarness.AppId("a")], harness.Impressions);
        Assert.Equal(position, Controller.queues["default"].currentAdIndex);
    }

    [Fact]
    public void A_picture_that_cannot_be_read_fails_the_show_without_an_impression()
    {
        // The download itself succeeds, since the cache counts the file as ready; it fails only
        // when read as a picture.
        harness.Fill(AdUnit.InteractiveIcon, "default", ("bad", harness.File("bad.png", [1, 2, 3, 4], "image/png")));
        var icon = Watched(Next()!);

        icon.Show();
        harness.WaitUntil("the icon's event", () => events.Count > 0);

        Assert.Equal(["show failed"], events);
        Assert.False(icon.IsVisible);
        Assert.False(icon.IsReady);
        Assert.Empty(harness.Impressions);
    }

    [Fact]
    public void A_load_that_ends_after_the_icon_was_destroyed_is_dropped()
    {
        Fill("a");
        var icon = Watched(Next()!);

        icon.Show();
        // Follows Show without a frame between them, so the load is still under way when the icon
        // goes.
        icon.Destroy();
        harness.WaitUntil("the icon's load to end", () => !icon.Display!.IsLoading);
        harness.Step(5);

        Assert.Empty(events);
        Assert.False(icon.IsVisible);
        Assert.True(icon.IsUnloaded);
        Assert.Null(icon.Tex);
        Assert.Empty(harness.Impressions);
    }

    [Fact]
    public void A_click_goes_to_the_dispatch_and_keeps_its_result_in_the_icons_own_record()
    {
        Fill("a");
        var icon = Watched(Next()!);
        icon.Show();
        harness.WaitUntil("the icon to show", () => icon.IsVisible);
        // DisplayedAdInfo hands out a copy. The change made here must not reach the icon, and the
        // later click must not reach this copy.
        var copy = icon.DisplayedAdInfo;
        copy.IsInstalled = true;

        icon.Click();
        harness.WaitUntil("the click event", () => events.Contains("clicked"));
        icon.Hide();
        // Hiding a hidden icon raises nothing, so only one "hidden" is expected.
        icon.Hide();

        Assert.Equal(["shown", "clicked", "hidden"], events);
        Assert.Equal([UnitHarness.AppId("a")], harness.Clicks);
        Assert.True(icon.DisplayedAdInfo.AlreadyClicked);
        Assert.False(copy.AlreadyClicked);
        Assert.False(icon.DisplayedAdInfo.IsInstalled);
        Assert.Equal(1, harness.Count($"CP Interactive icon {icon.Id} has been clicked."));
    }
}
