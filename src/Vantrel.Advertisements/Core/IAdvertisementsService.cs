namespace Vantrel.Advertisements;

/// <summary>The ad framework: its unit controllers by result-type key, the paid impressions and the fullscreen state.</summary>
[ServiceIdentifyingType]
public interface IAdvertisementsService : ICoreService
{
    IAdUnitController<T>? GetAdUnitController<T>()
        where T : IAdResult;

    IAdUnitController<T>? GetController<T>()
        where T : IAdResult;

    Action<IAdImpressionInfo>? AdImpression { get; set; }

    /// <summary>True when a fullscreen ad will show, false when it is over.</summary>
    Action<bool>? FullscreenAdShown { get; set; }
}
