namespace Vantrel.Advertisements;

/// <summary>Declared for app-open ads; nothing implements it.</summary>
public interface IAppOpenAdsController : IAdUnitController<IAppOpenAdResult>
{
    string? Placement { get; }

    void SetPlacement(string placement);
}
