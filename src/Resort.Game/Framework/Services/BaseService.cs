using Engine;

namespace Resort.Game.Framework.Services;

/// <summary>The base of every game service: registers itself when created; a second instance of the same type removes itself.</summary>
public abstract class BaseService<T> : Behaviour where T : BaseService<T>
{
    protected sealed override void Awake()
    {
        if (ServiceLocator.TryToAddService((T)this))
        {
            OnInitialized();
            return;
        }
        // The destroy lands at the end of the frame; disabled now, the duplicate never enables, starts or updates.
        Enabled = false;
        Destroy(this);
    }

    /// <summary>Runs once, right after the service registered.</summary>
    protected virtual void OnInitialized()
    {
    }
}
