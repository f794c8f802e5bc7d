namespace Vantrel.CrossPromo;

/// <summary>An ad that promotes several apps at once; clicks and impressions name the app.</summary>
public interface ISplitAd
{
    void Click(string appId, List<string> clickEndpoints);

    void Impress(string appId, List<string> impressionEndpoints);
}
