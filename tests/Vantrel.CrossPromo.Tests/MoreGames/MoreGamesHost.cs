using System.Text.Json.Nodes;
using Engine.Threading;
using Platform.Device;
using TestSupport;
using Vantrel.Utility;
using Vantrel.CrossPromo.Tests.Support;
using Vantrel.CrossPromo.Tests.WaterfallSource;

namespace Vantrel.CrossPromo.Tests.MoreGames;

/// <summary>
/// A headless engine with the simulated device (its more-games web view and installed apps), a service that is not
/// started, with the Android filter and a recording impression target, and the more-games unit on a scripted asset
/// cache whose page downloads land in the real cache directory.
/// </summary>
internal sealed class MoreGamesHost : IDisposable
{
    /// <summary>On this machine, so the address is fetched as given.</summary>
    public const string PageUrl = "http://127.0.0.1:9/more-games.html";

    /// <summary>Installed on the simulated device by default.</summary>
    public const string InstalledGame = "com.example.coralkeeper";

    public MoreGamesHost(bool withDevice = true)
    {
        SourceHarness.EnterMainThread();
        Vantrel.Application.CacheRuntimeValues();
        NetworkHandler.Offline = false;
        if (withDevice)
            Device = SimulatedDevice.Install(Engine.DataDirectory);
        Service.AdFilter = new AdFilterAndroid();
        Service.AddImpressionTarget(ScriptedTarget.Create<IImpressionTarget>(1, "impression", Calls, args =>
        {
            Impressions.Add(((IAdInfo)args[0]!, (List<string>)args[1]!, (bool)args[2]!));
            return Task.FromResult(true);
        }));
        Controller = new MoreGamesController(Service, () => Assets.Service);
        Controller.Initialize();
        Assets.Destination = _ => PagePath;
    }

    public HeadlessHost Engine { get; } = new();

    public SimulatedDevice? Device { get; }

    public FakeAssetCache Assets { get; } = FakeAssetCache.Create();

    public CrossPromoService Service { get; } = new();

    public MoreGamesController Controller { get; }

    public List<string> Calls { get; } = [];

    public List<(IAdInfo Info, List<string> Urls, bool ProcessUrls)> Impressions { get; } = [];

    /// <summary>The downloaded page, inside the asset cache.</summary>
    public string PagePath => Path.Combine(Vantrel.Application.PersistentDataPath, "Temp", "more-games.html");

    /// <summary>Records for <paramref name="ids"/>, each with one impression link, handed to the unit with the page address.</summary>
    public Dictionary<string, IAdInfo> Supply(params string[] ids)
    {
        var games = ids.ToDictionary(id => id, id => (IAdInfo)new DisplayedAdInfo
        {
            bundleId = id,
            vendorBundleId = "com.android.vending",
            storeUrl = "https://play.example.com/store/apps/details?id=" + id,
            clickTrackingUrls = ["http://127.0.0.1:9/c/" + id],
            impressionTrackingUrls = ["http://127.0.0.1:9/i/" + id],
        }, StringComparer.Ordinal);
        Controller.SetMoreGamesData(PageUrl, games);
        return games;
    }

    /// <summary>Writes the page the device's more-games view reads, listing <paramref name="ids"/>.</summary>
    public void WritePage(params string[] ids)
    {
        var apps = new JsonArray([.. ids.Select(id => (JsonNode)new JsonObject { ["id"] = id, ["label"] = id })]);
        var block = new JsonObject { ["title"] = "More Games", ["apps"] = apps };
        Directory.CreateDirectory(Path.GetDirectoryName(PagePath)!);
        File.WriteAllText(PagePath, $"<html><head><script type=\"application/json\" id=\"house-ad\">{block.ToJsonString()}</script></head><body></body></html>");
    }

    /// <summary>The ad of the next show, with its events counted and the thread of each noted.</summary>
    public (Vantrel.CrossPromo.MoreGames Ad, List<string> Events) NewAd()
    {
        var ad = (Vantrel.CrossPromo.MoreGames)Controller.GetAdForPlacement("default")!;
        var events = new List<string>();
        ad.Shown += () => events.Add(Noted("Shown"));
        ad.Hidden += () => events.Add(Noted("Hidden"));
        ad.ShowFailed += () => events.Add(Noted("ShowFailed"));
        ad.Clicked += () => events.Add(Noted("Clicked"));
        return (ad, events);
    }

    public void WaitUntil(string what, Func<bool> condition) => Engine.WaitForAnswer(what, condition, () => Engine.LogTail(), AfterFrame);

    /// <summary>What the SDK's host does each frame: the device's thread answers, then the callbacks queued for the main thread run.</summary>
    public void AfterFrame()
    {
        Device?.FlushWorker();
        ThreadUtility.InvokeAwaitingCallbacks();
    }

    public void Dispose()
    {
        Controller.Deinitialize();
        Device?.Dispose();
        Engine.Dispose();
        NetworkHandler.Offline = false;
    }

    private static string Noted(string name) => MainThread.IsMainThread ? name : name + " off the main thread";
}
