namespace Platform.Vendors.Mediation;

/// <summary>The mediation SDK's C# API, served by the installed simulated device. Events come on the main thread.</summary>
public static class LevelPlay
{
    public static event Action<LevelPlayConfiguration>? OnInitSuccess
    {
        add => Sdk.InitSucceeded += value;
        remove => Sdk.InitSucceeded -= value;
    }

    public static event Action<LevelPlayInitError>? OnInitFailed
    {
        add => Sdk.InitFailed += value;
        remove => Sdk.InitFailed -= value;
    }

    public static event Action<LevelPlayImpressionData>? OnImpressionDataReady
    {
        add => Sdk.ImpressionDataReady += value;
        remove => Sdk.ImpressionDataReady -= value;
    }

    public static void Init(string appKey, string? userId = null) => Sdk.Init(appKey, userId);

    public static void SetMetaData(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Sdk.SetMetaData(key, value ?? "");
    }

    public static void SetConsent(bool consent) => Sdk.SetConsent(consent);

    public static void SetAdaptersDebug(bool enabled) => Sdk.SetAdaptersDebug(enabled);

    public static void SetSegment(LevelPlaySegment segment) => Sdk.SetSegment(segment);

    /// <summary>Opens the SDK's test suite (on this device: a notice).</summary>
    public static void LaunchTestSuite() => Sdk.LaunchTestSuite();

    /// <summary>Writes the SDK's integration report to the log.</summary>
    public static void ValidateIntegration() => Sdk.ValidateIntegration();

    private static MediationSdk Sdk => LevelPlayAdObject.Sdk;
}
