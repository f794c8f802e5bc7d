using Platform.Vendors.Mediation;

namespace Vantrel.Advertisements.Mediation;

public static class WrapperCreator
{
    /// <summary>The wrapper of the format <typeparamref name="T"/>; <paramref name="config"/> reaches it only when it is that format's SDK configuration.</summary>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> is none of the three mediation formats.</exception>
    public static ILevelPlayAd GetWrapper<T>(string id, object? config)
    {
        var type = typeof(T);
        if (typeof(IRewardedAdResult).IsAssignableFrom(type))
            return new RewardedWrapper(id, config as LevelPlayRewardedAd.Config);
        if (typeof(IInterstitialAdResult).IsAssignableFrom(type))
            return new InterstitialWrapper(id, config as LevelPlayInterstitialAd.Config);
        if (typeof(IBannerAdResult).IsAssignableFrom(type))
            return new BannerWrapper(id, config as LevelPlayBannerAd.Config);
        throw new ArgumentException("Invalid type provided " + type.Name, nameof(T));
    }
}
