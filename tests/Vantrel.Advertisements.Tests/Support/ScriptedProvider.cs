namespace Vantrel.Advertisements.Tests.Support;

/// <summary>What a scripted provider does when asked to prepare or to show.</summary>
internal enum Outcome
{
    /// <summary>Reports nothing.</summary>
    Silent,
    Succeed,
    Fail,
    Throw,
}

/// <summary>
/// A provider driven by a script: prepares and shows after some frames with the given outcome. It has no
/// parameterless constructor, so provider discovery never makes one.
/// </summary>
internal class ScriptedProvider<T> : StateEventBase, IAdUnitProvider<T>
    where T : class, IAdResult
{
    private readonly Func<string, T> newResult;
    private bool ready;

    public ScriptedProvider(Func<string, T> newResult, Outcome prepare = Outcome.Succeed, int prepareFrames = 1, Outcome show = Outcome.Succeed, int showFrames = 1)
    {
        this.newResult = newResult;
        PrepareOutcome = prepare;
        PrepareFrames = prepareFrames;
        ShowOutcome = show;
        ShowFrames = showFrames;
        CurrentResult = newResult("none");
    }

    public Outcome PrepareOutcome { get; set; }

    public int PrepareFrames { get; set; }

    public Outcome ShowOutcome { get; set; }

    public int ShowFrames { get; set; }

    public int PrepareCalls { get; private set; }

    public int ShowCalls { get; private set; }

    public T CurrentResult { get; private set; }

    public bool IsReady => ready;

    public double ExpectedRevenue { get; set; } = 0.01;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    /// <summary>Ready now, without a preparation.</summary>
    public void MakeReady()
    {
        ready = true;
        SetState(AdState.Ready);
    }

    public void Prepare(string placement)
    {
        PrepareCalls++;
        if (PrepareOutcome == Outcome.Throw)
            throw new InvalidOperationException("prepare broke");
        SetState(AdState.Preparing);
        _ = After(PrepareFrames, () =>
        {
            if (PrepareOutcome == Outcome.Succeed)
                MakeReady();
            else if (PrepareOutcome == Outcome.Fail)
                SetState(AdState.PrepareFailed);
        });
    }

    public void Show(string placement)
    {
        ShowCalls++;
        if (ShowOutcome == Outcome.Throw)
            throw new InvalidOperationException("show broke");
        CurrentResult = newResult(placement);
        // The loaded ad is used up by its show.
        ready = false;
        SetState(AdState.WillShow);
        _ = After(ShowFrames, () =>
        {
            if (ShowOutcome == Outcome.Fail)
            {
                SetState(AdState.ShowFailed);
                return;
            }

            if (ShowOutcome != Outcome.Succeed)
                return;
            SetState(AdState.Showing);
            CurrentResult.WasSuccess = true;
            SetState(AdState.Finished);
        });
    }

    /// <summary>Reports a state change of its own, as a real provider may at any time.</summary>
    public void Report(AdState state) => SetState(state);

    private static async Task After(int frames, Action action)
    {
        for (var i = 0; i < frames; i++)
            await MainLoop.NextTurn();
        action();
    }
}
