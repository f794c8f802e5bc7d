using Vantrel.Advertisements.Events;

namespace Vantrel.Advertisements.Tests.Support;

/// <summary>A test assembly's own ad unit key, named as the cross-promotion more-games key is.</summary>
[AdUnitName("CrossPromoMoreGames")]
public interface IMoreGamesAdResult : IAdResult
{
}

public sealed class MoreGamesAdResult : AdResultBase, IMoreGamesAdResult
{
    public MoreGamesAdResult(string? placement)
        : base(placement)
    {
    }
}

/// <summary>The test key's controller; it records the fullscreen events it handles.</summary>
public sealed class TestMoreGamesController : AdUnitController<IMoreGamesAdResult>, IAdEventHandler<FullscreenAdShownEvent>, IAdEventHandler<FullscreenAdHiddenEvent>
{
    public static bool ThrowOnEvents { get; set; }

    public List<IAdEvent> Events { get; } = [];

    public override IMoreGamesAdResult GetDefaultResult() => new MoreGamesAdResult(currentPlacement);

    public void OnAdEvent(FullscreenAdShownEvent adEvent) => Record(adEvent);

    public void OnAdEvent(FullscreenAdHiddenEvent adEvent) => Record(adEvent);

    private void Record(IAdEvent adEvent)
    {
        Events.Add(adEvent);
        if (ThrowOnEvents)
            throw new InvalidOperationException("handler broke");
    }
}

/// <summary>A cross-promotion provider of the test key, found by discovery; ready as soon as it is asked to prepare.</summary>
public sealed class TestCrossPromoProvider : StateEventBase, IAdUnitProvider<IMoreGamesAdResult>, ICrossPromoProvider
{
    public bool Initialized { get; private set; }

    public IMoreGamesAdResult CurrentResult { get; } = new MoreGamesAdResult("default");

    public bool IsReady { get; private set; }

    public double ExpectedRevenue => 0;

    public bool IsOfflineFill => false;

    public void AddTrackingParameter(string key, string value)
    {
    }

    public void Initialize() => Initialized = true;

    public void Deinitialize() => Initialized = false;

    public void Prepare(string placement)
    {
        IsReady = true;
        SetState(AdState.Ready);
    }

    public void Show(string placement) => SetState(AdState.Finished);
}

/// <summary>A test provider of the test key: kept only when the configuration allows test providers.</summary>
public sealed class TestDummyProvider : StateEventBase, IAdUnitProvider<IMoreGamesAdResult>, IDummyProvider
{
    public IMoreGamesAdResult CurrentResult { get; } = new MoreGamesAdResult("default");

    public bool IsReady => false;

    public double ExpectedRevenue => 0;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public void Prepare(string placement)
    {
    }

    public void Show(string placement)
    {
    }
}

/// <summary>A generic class with one parameter that is no selector; counts its constructions.</summary>
public sealed class NotASelector<T>
{
    public NotASelector()
    {
        Interlocked.Increment(ref constructions);
    }

    private static int constructions;

    public static int Constructions => constructions;
}
