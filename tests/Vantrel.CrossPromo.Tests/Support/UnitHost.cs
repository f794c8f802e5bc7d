using TestSupport;

namespace Vantrel.CrossPromo.Tests.Support;

/// <summary>
/// The SDK on the simulated device with the recording source and the web-view units, its dispatch going to scripted
/// targets that record each click and impression and answer true. Dispose at the end of the test.
/// </summary>
public sealed class UnitHost : IDisposable
{
    public static readonly string Settings = $$"""{"waterfallsSource": "{{ServiceHost.RecordingSource}}", "prepareQueuesOnInit": false}""";

    public UnitHost(string? sections = null, string? settings = null)
    {
        Host = new ServiceHost(settings ?? Settings, sections);
        Service.AddClickTarget(ScriptedTarget.Create<IClickTarget>(1000, "click", [], args => Record(args.Length == 2 ? $"click {args[0]}" : $"click {args[0]} {args[2]} {Join(args[3])}")));
        Service.AddImpressionTarget(ScriptedTarget.Create<IImpressionTarget>(1000, "impression", [], args => Record(args[0] is AdUnit unit ? $"impression {unit}" : $"app impression {Join(args[1])}")));
        Ui = new UiDriver(Host.Engine);
    }

    public ServiceHost Host { get; }

    public CrossPromoService Service => Host.Service;

    public UiDriver Ui { get; }

    /// <summary>What the targets were asked, in order: "click Unit", "click Unit appId [links]", "impression Unit", "app impression [links]".</summary>
    public List<string> Dispatched { get; } = [];

    /// <summary>The answer of every later dispatch.</summary>
    public bool Handles { get; set; } = true;

    public int Count(string line) => Host.Count(line);

    public void Fill(AdUnit unit, params WaterfallEntry[] entries) => Service.GetAdUnitController(unit)!.SetWaterfallsData([.. entries]);

    public T Ad<T>(AdUnit unit, string placement = "default")
        where T : class, IAd =>
        Assert.IsAssignableFrom<T>(Service.GetAd(unit, placement));

    /// <summary>Steps frames, letting the device's thread answer, until the condition holds; fails with <paramref name="what"/> it waited for and the log's last lines.</summary>
    public void WaitUntil(string what, Func<bool> condition) => Host.WaitUntil(what, condition);

    /// <summary>A few frames for events already on their way.</summary>
    public void Settle(int frames = 4) => Host.Settle(frames);

    public void Dispose() => Host.Dispose();

    private static string Join(object? links) => "[" + string.Join(",", (IEnumerable<string>?)links ?? []) + "]";

    private Task<bool> Record(string call)
    {
        Dispatched.Add(call);
        return Task.FromResult(Handles);
    }
}
