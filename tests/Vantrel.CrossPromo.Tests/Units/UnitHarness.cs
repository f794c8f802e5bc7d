using CrossPromoDemoServer;
using TestSupport;
using Vantrel.CrossPromo.Tests.Support;
using Vantrel.CrossPromo.Tests.WaterfallSource;

namespace Vantrel.CrossPromo.Tests.Units;

/// <summary>
/// The SDK with a recording source, a loopback server holding the creatives, and click and impression targets
/// above the platform's that record each dispatch by promoted app and answer as the test says.
/// </summary>
internal sealed class UnitHarness : IDisposable
{
    public UnitHarness(string crossPromo = "")
    {
        Host = new ServiceHost($$"""{"waterfallsSource": "{{ServiceHost.RecordingSource}}", "prepareQueuesOnInit": false{{crossPromo}}}""");
        Server.Fallback = _ => LoopbackResponse.Status(404, "no such creative");
        Service.AddImpressionTarget(ScriptedTarget.Create<IImpressionTarget>(1000, "impression", [], args =>
        {
            Impressions.Add(((IAdInfo)args[1]!).PromotedAppId!);
            return Task.FromResult(true);
        }));
        Service.AddClickTarget(ScriptedTarget.Create<IClickTarget>(1000, "click", [], args =>
        {
            Clicks.Add(((IAdInfo)args[1]!).PromotedAppId!);
            return ClickOutcome();
        }));
    }

    public ServiceHost Host { get; }

    public LoopbackHttpServer Server { get; } = new();

    public CrossPromoService Service => Host.Service;

    /// <summary>Promoted app ids, one per impression that reached the targets.</summary>
    public List<string> Impressions { get; } = [];

    public List<string> Clicks { get; } = [];

    /// <summary>What each click dispatch ends with; handled at once by default.</summary>
    public Func<Task<bool>> ClickOutcome { get; set; } = () => Task.FromResult(true);

    public static string AppId(string name) => "com.example." + name;

    /// <summary>A clip file of <paramref name="seconds"/> for the ad, as the demo server makes them.</summary>
    public string Clip(string name, double seconds)
    {
        var game = new DemoGame(name, name, AppId(name), 0, 0, PictureShape.Circle);
        var bytes = SquareClip.Mp4(game);
        // The demo's clip length goes by its place in the list; a test wants its own.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(bytes.Length - 100 + 16), (uint)(seconds * SquareClip.Timescale));
        Server.Map($"/{name}.mp4", LoopbackResponse.Bytes(bytes, "video/mp4"));
        return Server.Url($"/{name}.mp4");
    }

    public string File(string fileName, byte[] bytes, string contentType)
    {
        Server.Map("/" + fileName, LoopbackResponse.Bytes(bytes, contentType));
        return Server.Url("/" + fileName);
    }

    /// <summary>
    /// Makes the test's thread the engine's main thread with its context. Called again from each test method: the
    /// test framework puts a context of its own in place after the constructor, and work it tracks that is posted
    /// after the last frame would keep the test from ever ending.
    /// </summary>
    public static void Enter() => SourceHarness.EnterMainThread();

    /// <summary>Gives the unit one ad per (name, file address) at the placement and waits until every file is in the cache.</summary>
    public AdUnitControllerBase Fill(AdUnit unit, string placement, params (string Name, string Url)[] ads)
    {
        Enter();
        var controller = (AdUnitControllerBase)Service.GetAdUnitController(unit)!;
        controller.SetWaterfallsData(ads.Select(ad => Ads.Entry(ad.Name, placement, videoUrl: ad.Url)).ToList());
        var queue = controller.queues[placement];
        var downloads = Service.AssetsDownloadManager;
        Host.WaitUntil("every creative to download", () =>
        {
            if (downloads.ActiveDownloads == 0 && downloads.WaitingDownloads == 0)
                queue.QueueNextAdForDownload();
            return queue.CountReady(false, true) == ads.Length;
        }, () => $"{queue.CountReady(false, true)} of {ads.Length} ready, {downloads.ActiveDownloads} downloading, {downloads.WaitingDownloads} waiting");
        return controller;
    }

    public void Step(int frames = 1, float deltaSeconds = TestSupport.HeadlessHost.DefaultDelta)
    {
        Enter();
        Host.Step(frames, deltaSeconds);
    }

    public void StepSeconds(float seconds)
    {
        Enter();
        Host.Engine.StepSeconds(seconds);
    }

    /// <summary>Steps until the condition holds; fails with <paramref name="what"/> it waited for and the log's last lines when it does not within the host's patience.</summary>
    public void WaitUntil(string what, Func<bool> condition, float deltaSeconds = TestSupport.HeadlessHost.DefaultDelta)
    {
        Enter();
        Host.Engine.WaitForAnswer(what, condition, () => Host.Engine.LogTail(), deltaSeconds: deltaSeconds);
    }

    public int Count(string line) => Host.Count(line);

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
    }
}
