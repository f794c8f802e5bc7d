namespace Vantrel;

/// <summary>One SDK module built into the application: id, released version, display name and release stream.</summary>
[Serializable]
public class CoreModuleData
{
    public const string PublicStream = "public";
    public const string AlphaStream = "alpha";

    public string id = "";
    public string version = "";
    public string displayName = "";
    public string subscriptionStream = "";

    public string Stream => subscriptionStream;

    public bool IsPublicStream => subscriptionStream == PublicStream;

    public bool IsCustomStream => subscriptionStream != PublicStream && subscriptionStream != AlphaStream;

    /// <summary>The text before any "/", at most four dotted parts; 0.0.0 when that is no version number.</summary>
    public Version Version
    {
        get
        {
            var text = version ?? "";
            var slash = text.IndexOf('/');
            if (slash >= 0)
                text = text[..slash];
            var parts = text.Split('.');
            var kept = string.Join(".", parts.Take(4));
            return parts.Length >= 2 && Version.TryParse(kept, out var parsed) ? parsed : new Version(0, 0, 0);
        }
    }
}
