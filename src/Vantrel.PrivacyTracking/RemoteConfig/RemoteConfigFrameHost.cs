using Engine;

namespace Vantrel.Firebase;

/// <summary>Runs hand-offs to the main thread before the SDK's own per-frame host exists.</summary>
public class RemoteConfigFrameHost : Behaviour
{
    private readonly Lock gate = new();
    private Action? callback;

    /// <summary>Safe from any thread; the callback runs in the next frame.</summary>
    public void SetCallback(Action callback)
    {
        var name = callback.Method.Name;
        lock (gate)
        {
            this.callback += () => Engine.Logging.Debug.Log("[RemoteConfigFrameHost] running " + name);
            this.callback += callback;
        }
    }

    protected override void Update()
    {
        Action? pending;
        lock (gate)
        {
            pending = callback;
            callback = null;
        }

        pending?.Invoke();
    }
}
