/*
 * Drives an EmbeddedSquare, an ad that plays video clips into a caller's RenderTexture through a
 * VideoPlayer on a caller's GameObject. Square fills the queue and takes the ad, Show starts it,
 * and the tests then step simulated time past chosen clip lengths or delays. Callbacks land in one
 * shared events list, so their relative order is part of what is checked. Click settings live in
 * the unit configuration and are set with Configure before the square is clicked.
 */
using Engine;
using Engine.Assets;
using Engine.Logging;

namespace Vantrel.CrossPromo.Tests.Units;

public sealed class EmbeddedSquareTests : IDisposable
{
    private readonly UnitHarness harness = new();
    private readonly RenderTexture target;
    private readonly GameObject host;
    /// <summary>
    /// Shared by the ad's events and the hide handler, which makes it possible to assert that the
    /// handler runs before Hidden.
    /// </summary>
    private readonly List<string> events = [];

    /// <summary>
    /// The harness field is initialized before this body runs, so the engine objects are created
    /// after it.
    /// </summary>
    public EmbeddedSquareTests()
    {
        target = new RenderTexture(32, 32);
        host = new GameObject("square host");
    }

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Looked up on each read, because the component exists only while a square is playing: null
    /// before the first show and again after a hide.
    /// </summary>
    private VideoPlayer? Player => host.GetComponent<VideoPlayer>();

    /// <summary>
    /// Changes the live configuration node of the given harness, so it affects clicks handled
    /// afterwards.
    /// </summary>
    private static void Configure(UnitHarness on, EmbeddedSquareBehaviourOnClick behaviour, float delay)
    {
        var node = on.Service.GetAdUnitConfiguration(AdUnit.EmbeddedSquare) as EmbeddedSquareAdUnitConfiguration;
        node!.behaviourOnClick = behaviour;
        node.nextVideoDelay = delay;
    }

    /// <summary>Fills the queue with clips "a", "b" (and more) of the given lengths and takes the first square.</summary>
    private EmbeddedSquare Square(params double[] seconds)
    {
        // Three names are available, so at most three clip lengths can be passed.
        var names = new[] { "a", "b", "c" };
        harness.Fill(AdUnit.EmbeddedSquare, "default", seconds.Select((length, i) => (names[i], harness.Clip(names[i], length))).ToArray());
        var square = Assert.IsType<EmbeddedSquare>(harness.Service.GetAd(AdUnit.EmbeddedSquare, "default"));
        // The app id is read when the event fires, so after a switch the entry names the new
        // creative.
        square.Shown += () => events.Add("shown " + square.DisplayedAdInfo.PromotedAppId);
        square.Hidden += () => events.Add("hidden");
        square.Clicked += () => events.Add("clicked");
        return square;
    }

    /// <summary>
    /// The handler compares the square it receives with the one shown, so a wrong argument appears
    /// in the events list as "wrong square".
    /// </summary>
    private void Show(EmbeddedSquare square) => square.Show(target, host, hidden => events.Add(hidden == square ? "hide handler" : "wrong square"));

    /// <summary>
    /// Takes the file name up to its first underscore, so a file named "a_1.mp4" would give "a". It
    /// needs an active player; check Player for null when the square may have hidden.
    /// </summary>
    private string Playing() => Path.GetFileNameWithoutExtension(Player!.Url!).Split('_')[0];

    /// <summary>
    /// With automatic advance on, the loop flag has no effect; it only matters in manual mode. With
    /// both off, the end of the clip hides the square.
    /// </summary>
    [Theory]
    [InlineData(true, true, "shown com.example.a,shown com.example.b", "a,b", "b")]
    [InlineData(false, true, "shown com.example.a", "a", "a")]
    [InlineData(false, false, "shown com.example.a,hide handler,hidden", "a", null)]
    public void At_the_end_of_a_video_the_square_goes_on_loops_or_hides(bool autoNext, bool loop, string expected, string impressions, string? playing)
    {
        var square = Square(1, 2);
        square.AutoDisplayNextCreation = autoNext;
        square.LoopCreationInManualMode = loop;

        Show(square);
        harness.Step();
        Assert.Equal(["shown com.example.a"], events);
        // The player itself loops only in the manual looping case, since a looping clip would
        // never reach the end that triggers the next creative.
        Assert.Equal((target, VideoAudioOutputMode.None, !autoNext && loop), (Player!.TargetTexture, Player.AudioOutputMode, Player.IsLooping));
        // Clip "a" lasts 1 second and "b" 2, so at 2.5 seconds an advancing square is still inside
        // "b", which would end at about 3.
        harness.StepSeconds(2.5f);

        Assert.Equal(expected.Split(','), events);
        Assert.Equal(impressions.Split(',').Select(UnitHarness.AppId), harness.Impressions);
        // For the row that hides, the expected value is null and so is the URL, because no player
        // is left to ask.
        Assert.Equal(playing, playing is null ? Player?.Url : Playing());
        Assert.Equal(playing is null, square.isDestroyed);
    }

    [Fact]
    public void With_the_defaults_the_square_plays_the_queue_in_turn_and_hides_when_nothing_is_ready()
    {
        var square = Square(1, 1);
        Show(square);
        harness.Step();
        harness.StepSeconds(1.1f);
        Assert.Equal("b", Playing());

        // The next answer holds an ad whose clip never arrives: at the end of "b" there is nothing to play.
        var controller = (AdUnitControllerBase)harness.Service.EmbeddedSquareController;
        // Replaces the queue while "b" is still playing; the square notices only when that clip
        // ends.
        controller.SetWaterfallsData([Support.Ads.Entry("gone", "default", videoUrl: harness.Server.Url("/gone.mp4"))]);
        harness.StepSeconds(1.1f);

        Assert.Equal(["shown com.example.a", "shown com.example.b", "hide handler", "hidden"], events);
        Assert.Equal(1, harness.Count("[CP] No ad is available for embedded square."));
        Assert.Null(Player);
        // Hiding has disposed the square, so each later operation has to throw and not quietly
        // restart it.
        var disposed = Assert.Throws<InvalidOperationException>(square.Hide);
        Assert.Equal(EmbeddedSquare.DisposedMessage, disposed.Message);
        Assert.Throws<InvalidOperationException>(() => Show(square));
        Assert.Throws<InvalidOperationException>(square.Next);
        Assert.Throws<InvalidOperationException>(square.Impress);
    }

    /// <summary>
    /// In automatic mode the start sends one impression and the two manual calls add none. In
    /// manual mode the start sends none and each call sends one, giving "a,a".
    /// </summary>
    [Theory]
    [InlineData(true, "a")]
    [InlineData(false, "a,a")]
    public void Impressions_come_at_each_start_or_from_each_manual_call(bool automatic, string expected)
    {
        var square = Square(10);
        square.AutoExecuteImpression = automatic;
        Show(square);
        harness.Step();
        square.Impress();
        square.Impress();
        harness.Step();

        Assert.Equal(expected.Split(',').Select(UnitHarness.AppId), harness.Impressions);
    }

    /// <summary>
    /// The first click never advances. On the second, a delay of 0.5 still shows "a" one frame
    /// later and "b" after another 0.6 seconds, while a delay of 0 shows "b" by the next frame.
    /// </summary>
    [Theory]
    [InlineData(EmbeddedSquareBehaviourOnClick.DoNothing, 0.5f, "a", "a")]
    [InlineData(EmbeddedSquareBehaviourOnClick.ShowNextVideo, 0.5f, "a", "b")]
    [InlineData(EmbeddedSquareBehaviourOnClick.ShowNextVideo, 0f, "b", "b")]
    public void The_second_accepted_click_moves_to_the_next_creative_after_the_delay(EmbeddedSquareBehaviourOnClick behaviour, float delay, string soonAfter, string later)
    {
        Configure(harness, behaviour, delay);
        var square = Square(10, 10);
        Show(square);
        harness.Step();

        square.Click();
        // A full second passes so that the first click has finished and the delay, had it been
        // started, would have run out.
        harness.StepSeconds(1);
        Assert.Equal("a", Playing());
        square.Click();
        harness.Step();
        var afterSecondClick = Playing();
        harness.StepSeconds(0.6f);

        Assert.Equal((soonAfter, later), (afterSecondClick, Playing()));
        // Both clicks belong to "a", because the second is dispatched before the square moves on.
        Assert.Equal([UnitHarness.AppId("a"), UnitHarness.AppId("a")], harness.Clicks);
        Assert.Equal(later == "b" ? 2 : 1, harness.Impressions.Count);
        // The flag belongs to the current creative: still set on "a", but unset on "b", which has
        // not been clicked.
        Assert.Equal(later == "a", square.DisplayedAdInfo.AlreadyClicked);
    }

    [Fact]
    public void A_click_with_the_hide_behaviour_dispatches_then_hides()
    {
        Configure(harness, EmbeddedSquareBehaviourOnClick.Hide, 0.5f);
        var square = Square(10);
        Show(square);
        harness.Step();

        square.Click();

        // Checked without stepping a frame: the click is reported first, then the square hides at
        // once, ignoring the configured delay of 0.5.
        Assert.Equal(["shown com.example.a", "clicked", "hide handler", "hidden"], events);
        Assert.Equal([UnitHarness.AppId("a")], harness.Clicks);
        // Clicking a disposed square logs the error and does not throw to the caller, unlike Hide,
        // Next or Impress.
        square.Click();
        Assert.Single(harness.Host.Engine.Logs.Entries, e => e.Type == LogType.Error && e.Message.Contains(EmbeddedSquare.DisposedMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void A_click_while_one_is_pending_is_ignored_and_a_failed_one_no_longer_blocks_the_square()
    {
        Configure(harness, EmbeddedSquareBehaviourOnClick.DoNothing, 0);
        var first = Square(10);
        var pending = new TaskCompletionSource<bool>();
        // The lambda captures the variable, not its current task, so assigning a new source to
        // pending below changes what the next click waits on.
        var square = new ScriptedClickSquare(first, () => pending.Task);
        Show(square);
        harness.Step();

        square.Click();
        // The log count is compared after the second click to show that an ignored tap is silent
        // as well as not dispatched.
        var logged = harness.Host.Engine.Logs.Entries.Count;
        square.Click();
        Assert.Equal((1, logged), (square.Dispatches, harness.Host.Engine.Logs.Entries.Count));

        pending.SetException(new InvalidOperationException("the store could not open"));
        // The failure is picked up on a later frame, and only then can the square accept another
        // click.
        harness.Step();
        pending = new TaskCompletionSource<bool>();
        pending.SetResult(true);
        square.Click();
        harness.Step();

        Assert.Equal(1, harness.Count("[CP] Waiting for click task failed: the store could not open."));
        Assert.Equal(2, square.Dispatches);
        Assert.True(square.DisplayedAdInfo.AlreadyClicked);
    }

    [Fact]
    public void A_click_whose_settings_cannot_be_read_is_logged_and_does_not_block_later_taps()
    {
        var first = Square(10);
        // ReadSettings returns null here, which makes the handling after the dispatch fail. The
        // click itself still counts, so AlreadyClicked is set and a second tap dispatches again.
        var square = new ScriptedClickSquare(first, () => Task.FromResult(true)) { HasSettings = false };
        Show(square);
        harness.Step();

        square.Click();
        harness.Step();
        square.Click();
        harness.Step();

        Assert.Equal(2, square.Dispatches);
        Assert.Equal(2, harness.Host.Engine.Logs.Messages.Count(m => m.StartsWith("[CP] Exception during click.\n", StringComparison.Ordinal) && m.Contains("\"CrossPromo\" configuration could not be read", StringComparison.Ordinal)));
        Assert.True(square.DisplayedAdInfo.AlreadyClicked);
    }

    [Fact]
    public void A_delayed_next_creative_of_a_square_hidden_meanwhile_is_logged()
    {
        var square = Square(10, 10);
        Show(square);
        harness.Step();
        square.DelayedNext(0.2f);
        // Hidden before the 0.2 seconds are over, so the pending switch wakes on a disposed
        // square. Its exception must reach the log and not be lost.
        square.Hide();

        harness.StepSeconds(0.3f);

        Assert.Single(harness.Host.Engine.Logs.Entries, e => e.Type == LogType.Error && e.Message.Contains(EmbeddedSquare.DisposedMessage, StringComparison.Ordinal));
    }

    [Fact]
    public void A_negative_delay_warns_and_switches_at_once()
    {
        var square = Square(10, 10);
        Show(square);
        harness.Step();

        square.DelayedNext(-1);

        // No frame is stepped before this check, so the switch must happen inside the call.
        Assert.Equal("b", Playing());
        Assert.Equal(1, harness.Count("[CP] Delay has been set to be less than 0!"));
    }

    [Fact]
    public void Show_checks_its_arguments_in_order_and_the_plain_show_is_refused()
    {
        var square = Square(10);
        var destroyed = new RenderTexture(4, 4);
        EngineObject.Destroy(destroyed);
        // Destruction needs a frame to take effect. The variable still holds a reference
        // afterwards, yet Show has to treat it as a missing texture.
        harness.Step();

        // Each call repairs the argument reported before it, which pins the order of the checks:
        // handler, host, texture.
        Assert.Equal("hideElementDisplayingAdHandler", Assert.Throws<ArgumentNullException>(() => square.Show(null!, null!, null!)).ParamName);
        Assert.Equal("host", Assert.Throws<ArgumentNullException>(() => square.Show(null!, null!, _ => { })).ParamName);
        Assert.Equal("targetTexture", Assert.Throws<ArgumentNullException>(() => square.Show(destroyed, host, _ => { })).ParamName);
        Assert.Throws<NotSupportedException>(() => ((IAd)square).Show());
        Assert.Null(Player);
        Assert.Empty(events);
    }

    [Fact]
    public void A_show_from_another_thread_starts_on_the_main_thread()
    {
        var square = Square(10);
        var worker = new Thread(() => Show(square));
        worker.Start();
        // Joining proves the call has returned, so the missing player means the start was deferred
        // to the next main-thread frame, not that the worker was still busy.
        worker.Join();
        Assert.Null(Player);

        harness.Step();

        Assert.Equal(["shown com.example.a"], events);
        Assert.NotNull(Player);
    }

    /// <summary>
    /// Reuses the asset and ad info of a real square but replaces the click dispatch with a
    /// supplied task, so a test controls when and how a click completes.
    /// </summary>
    private sealed class ScriptedClickSquare(EmbeddedSquare from, Func<Task<bool>> click) : EmbeddedSquare(from.assetUrl, true, from.DisplayedAdInfo)
    {
        public int Dispatches { get; private set; }

        public bool HasSettings { get; init; } = true;

        internal override CrossPromoConfigNode? ReadSettings() => HasSettings ? base.ReadSettings() : null;

        internal override Task<bool>? DispatchClick()
        {
            // Counted before the delegate runs, so the number covers dispatches whose task fails
            // or is still pending.
            Dispatches++;
            return click();
        }
    }
}
