namespace Vantrel.CrossPromo;

/// <summary>Fills the macros of an ad's tracking addresses and appends its tracking parameters.</summary>
public interface ITrackingEvents
{
    List<string> Clicks { get; }

    List<string> Impressions { get; }

    List<string> ProcessUrls(List<string>? urls);

    void AddParameter(string key, string value);
}
