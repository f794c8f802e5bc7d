namespace Platform.Vendors.Attribution;

/// <summary>The attribution SDK's conversion callbacks, which it calls by name on the listener's engine object.</summary>
public interface IAppsFlyerConversionData
{
    void onConversionDataSuccess(string conversionData);

    void onConversionDataFail(string error);

    void onAppOpenAttribution(string attributionData);

    void onAppOpenAttributionFailure(string error);
}
