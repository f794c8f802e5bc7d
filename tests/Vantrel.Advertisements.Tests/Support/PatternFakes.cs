/*
 * Stands in for the services that pattern selection reads: remote configuration, analytics,
 * purchase status and selector data. RemoteConfigFake, AnalyticsFake and BusinessLogicFake declare
 * no service interface; PatternHost wraps them with Stand, which finds members by name and
 * parameter types, so a changed signature here silently turns a call into a default answer. A test
 * lets the code under test ask first, then releases the held answers with Answer, Fail or
 * AnswerLate.
 */
using Vantrel.BusinessLogic;
using Vantrel.CrossPromo;

namespace Vantrel.Advertisements.Tests.Support;

/// <summary>Remote configuration whose fetches wait until the test answers them.</summary>
public sealed class RemoteConfigFake
{
    private readonly List<(Action<IReadOnlyDictionary<string, string>>? Success, Action? Fail)> pending = [];

    public event Action? FirebaseRemoteConfigInitializedSuccessful;

    public bool IsRemoteConfigInitialized { get; set; } = true;

    public int Fetches { get; private set; }

    public void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback)
    {
        Fetches++;
        pending.Add((successCallback, failCallback));
    }

    public void Answer(params (string Key, string Value)[] values)
    {
        // Copies and empties the queue before calling out, so a callback that fetches again queues
        // a request for the next answer instead of changing the list during the loop.
        var answered = pending.ToList();
        pending.Clear();
        foreach (var (success, _) in answered)
            success?.Invoke(values.ToDictionary(v => v.Key, v => v.Value));
    }

    public void Fail()
    {
        var answered = pending.ToList();
        pending.Clear();
        foreach (var (_, fail) in answered)
            fail?.Invoke();
    }

    public void RaiseInitialized() => FirebaseRemoteConfigInitializedSuccessful?.Invoke();
}

/// <summary>Analytics that records the events with parameters.</summary>
public sealed class AnalyticsFake
{
    public List<(string Name, IReadOnlyDictionary<string, object?> Parameters)> Events { get; } = [];

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?> parameters) => Events.Add((eventName, parameters));
}

public sealed class PurchaseStatusFake : IPurchaseDataSource
{
    public event Action? PurchaseMade;

    public bool WasPurchaseMade { get; set; }

    public DateTime LastPurchaseTime => default;

    public void Purchase()
    {
        // Sets the flag before raising the event, so a handler that reads it already sees the
        // purchase.
        WasPurchaseMade = true;
        PurchaseMade?.Invoke();
    }
}

public sealed class BusinessLogicFake
{
    public PurchaseStatusFake Status { get; } = new();

    public IPurchaseDataSource? PurchaseStatus => Status;
}

/// <summary>What the cross-promotion server answers for a unit's parameters.</summary>
public enum SourceAnswer
{
    Record,
    Nothing,
    Late,
    Cancelled,
    Failing,
}

internal sealed class SelectorDataSourceFake : ISelectorDataSource
{
    private readonly TaskCompletionSource<SelectorData?> late = new();

    public SourceAnswer Answer { get; set; } = SourceAnswer.Record;

    public SelectorData Record { get; set; } = new() { defaultPattern = "mcm", timeoutMs = 5000 };

    public List<AdUnit> Asked { get; } = [];

    public Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, CancellationToken cancellationToken, TimeSpan? timeout = null)
    {
        Asked.Add(adUnit);
        // Cancellation and failure come back as ended tasks, not as exceptions thrown by the call,
        // so the caller meets them when it awaits.
        return Answer switch
        {
            SourceAnswer.Record => Task.FromResult<SelectorData?>(Record),
            SourceAnswer.Nothing => Task.FromResult<SelectorData?>(null),
            SourceAnswer.Late => late.Task,
            SourceAnswer.Cancelled => Task.FromCanceled<SelectorData?>(new CancellationToken(true)),
            _ => Task.FromException<SelectorData?>(new InvalidOperationException("server broke")),
        };
    }

    /// <summary>
    /// Completes all Late requests together with the Record of this moment. A second call throws,
    /// since the shared source completes only once.
    /// </summary>
    public void AnswerLate() => late.SetResult(Record);
}
