namespace Vantrel.Advertisements;

/// <summary>The base of every provider: stores its state and tells the subscribers of every change.</summary>
public abstract class StateEventBase : IAdState
{
    private Action<AdState>? stateChanged;
    private AdState state = AdState.PreInitialization;

    /// <summary>The shared ad configuration node.</summary>
    public static AdvertisementsConfigNode? ConfigNode => AdvertisementsExtensions.ConfigNode;

    public virtual AdState State
    {
        get => state;
        protected set
        {
            state = value;
            stateChanged?.Invoke(value);
        }
    }

    public virtual Action<AdState>? StateChanged
    {
        get => stateChanged;
        set => stateChanged = value;
    }

    /// <summary>
    /// Stores the state and notifies every subscriber, also when the state did not change. A subscriber that throws
    /// is logged and the others still run.
    /// </summary>
    public void SetState(AdState newState)
    {
        var name = GetType().Name;
        if (newState is AdState.WillShow or AdState.Showing or AdState.Finished)
            Log.WarningFormat("[Advertisements:{0}] SetState {1} subscribers={2}", name, newState, Callbacks.Count(stateChanged));
        if (ConfigNode is { debugProviderStateChanges: true })
        {
            if (newState == state)
                Log.InfoFormat("[Advertisements:{0}] Warning, state was already {1}", name, newState);
            else
                Log.InfoFormat("[Advertisements:{0}] {1} -> setting state {2} ", name, nameof(SetState), newState);
        }

        state = newState;
        Callbacks.Raise(stateChanged, newState, e => Log.ErrorFormat("[Advertisements:{0}] Exception captured {1}", name, e.Message));
    }

    public void SetStateWithoutNotify(AdState newState)
    {
        Log.InfoFormat("[Advertisements:{0}] : {1} : {2}: was {3} [silent state change]", GetType().Name, nameof(SetState), newState, state);
        state = newState;
    }
}
