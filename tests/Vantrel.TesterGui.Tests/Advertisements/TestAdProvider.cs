using Vantrel.Advertisements;

namespace Vantrel.TesterGUI.Tests.Advertisements;

/// <summary>
/// A test provider that does only what the test says: it records the placements it was asked to prepare and show
/// for, becomes ready on <see cref="MakeReady"/> and ends a show on <see cref="Close"/>. Provider discovery makes it
/// only when the configuration allows test providers.
/// </summary>
public abstract class TestAdProvider<T> : StateEventBase, IAdUnitProvider<T>, IDummyProvider
    where T : class, IAdResult
{
    private bool _ready;
    private T? _result;

    public List<string> Prepared { get; } = [];

    public List<string> Shown { get; } = [];

    public T CurrentResult => _result ??= NewResult("none");

    public bool IsReady => _ready;

    public double ExpectedRevenue => 0.01;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public void Prepare(string placement)
    {
        Prepared.Add(placement);
        if (!_ready)
            SetState(AdState.Preparing);
    }

    public void MakeReady()
    {
        _ready = true;
        SetState(AdState.Ready);
    }

    public void Show(string placement)
    {
        Shown.Add(placement);
        _result = NewResult(placement);
        _ready = false;
        SetState(AdState.WillShow);
        SetState(AdState.Showing);
    }

    /// <summary>Ends the running show successfully.</summary>
    public void Close()
    {
        CurrentResult.WasSuccess = true;
        OnClose(CurrentResult);
        SetState(AdState.Finished);
    }

    protected abstract T NewResult(string placement);

    protected virtual void OnClose(T result)
    {
    }
}
