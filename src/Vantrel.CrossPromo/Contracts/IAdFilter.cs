namespace Vantrel.CrossPromo;

/// <summary>Decides whether a promoted app may be shown.</summary>
public interface IAdFilter
{
    void Initialize();

    void Deinitialize();

    bool CanShowAd(IAdFilterArgs args);

    string? GetIosSchema(IAdFilterArgs args);

    bool IsTargetAppNotInstalled(IAdFilterArgs args);

    void AddToFilter(IAdFilterArgs args);
}
