using Engine;
using Vantrel.CrossPromo;

namespace Vantrel.Advertisements.Selectors.PatternSelector;

/// <summary>What the pattern selector keeps apart from the result type: the unit it serves and its parameters.</summary>
public abstract class PatternSelectorBase
{
    public const AdUnit NonLoadedAdUnit = AdUnit.InteractiveIcon;

    protected readonly AdUnit crossPromoAdUnit;
    protected readonly string logPrefix;
    protected IPatternParameterProvider? parameters;
    protected SelectionReason selectionReason;

    private Task? loading;

    protected PatternSelectorBase(Type resultType, IPatternParameterProvider? settings)
    {
        parameters = settings;
        crossPromoAdUnit = AdUnitOf(resultType);
        logPrefix = "[PatternSelector : " + crossPromoAdUnit + "]";
    }

    /// <summary>The parameters of every unit whose selector loaded them in this run.</summary>
    public static IReadOnlyDictionary<AdUnit, IPatternParameterProvider> ParameterDict => Registry.Parameters;

    /// <summary>Raised when an entry is written and whenever a registered parameter object changes.</summary>
    public static Action? ParameterDictUpdated
    {
        get => Registry.Updated;
        set => Registry.Updated = value;
    }

    public IPatternParameterProvider? Parameters => parameters;

    public AdUnit CrossPromoAdUnit => crossPromoAdUnit;

    /// <summary>Why the last selection filled the unit as it did.</summary>
    public SelectionReason LastSelectionReason => selectionReason;

    private static PatternParameterRegistry Registry => EngineContext.Current.Local<PatternParameterRegistry>();

    public static AdUnit AdUnitOf(Type resultType) =>
        resultType == typeof(IInterstitialAdResult) ? AdUnit.Interstitial
        : resultType == typeof(IRewardedAdResult) ? AdUnit.Rewarded
        : resultType == typeof(IBannerAdResult) ? AdUnit.Banner
        : NonLoadedAdUnit;

    /// <summary>
    /// Loads the parameters at the first selection; a selection that starts while they load waits for that same load
    /// (and goes on with what it left when it failed) instead of reading a half-loaded object.
    /// </summary>
    protected async Task EnsureConfigLoaded(CancellationToken token)
    {
        if (loading is null)
        {
            if (parameters is not null)
                return;
            var loader = new ParametersLoader(crossPromoAdUnit);
            parameters = loader;
            loading = LoadAndRegister(loader, token);
            await loading;
            return;
        }

        if (!loading.IsCompleted)
            await Task.WhenAny(loading);
    }

    private async Task LoadAndRegister(ParametersLoader loader, CancellationToken token)
    {
        await loader.EnsureConfigLoaded(token);
        var registry = Registry;
        registry.Parameters[crossPromoAdUnit] = loader;
        loader.CurrentPlayer = loader.DefaultPatternPlayer;
        loader.ParametersChanged += () => registry.Updated?.Invoke();
        registry.Updated?.Invoke();
    }
}
