namespace Platform.Vendors.Mediation;

/// <summary>The Google ads stand-in: how long its start takes, and the error its ad inspector answers with (none opens it).</summary>
public sealed class GoogleAdsSettings
{
    public double StartDelaySeconds { get; set; } = 0.5;

    public string? AdInspectorError { get; set; }

    internal void Check() => MediationSettings.CheckDelay(StartDelaySeconds, "googleAds.startDelaySeconds");
}
