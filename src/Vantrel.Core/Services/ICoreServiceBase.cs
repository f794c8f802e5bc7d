namespace Vantrel;

/// <summary>What the start-up engine calls on every SDK service.</summary>
public interface ICoreServiceBase
{
    bool IsInitialized { get; }

    void Initialize();

    void Deinitialize();
}
