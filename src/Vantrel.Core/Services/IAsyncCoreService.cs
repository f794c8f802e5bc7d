namespace Vantrel;

/// <summary>A service whose start and stop finish later; the events report when.</summary>
public interface IAsyncCoreService : ICoreService
{
    event Action WillInitialize;

    event Action InitializationSucceeded;

    event Action InitializationFailed;

    event Action WillDeinitialize;

    event Action Deinitialized;
}
