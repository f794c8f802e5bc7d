/*
 * Holds the social SDK's settings with their defaults; FacebookService reads the node once in
 * Initialize and falls back to a fresh instance when the configuration has none.
 */
namespace Vantrel.Facebook.Configuration;

/// <summary>The "facebook" node: the social SDK's ids and how it initialises.</summary>
public class FacebookConfigNode : ConfigNode
{
    public const string ConfigKey = "facebook";
    public const string DefaultConfigName = "Facebook Config Node";

    /// <summary>
    /// Null is passed to the SDK as an empty string.
    /// </summary>
    public string? appId;
    public string? displayName;
    public string? clientToken;
    public bool initializeAutomatically = true;
    public bool cookie = true;
    public bool status = true;
    public bool xfbml;
    public bool enableContentProvider = true;

    public override string Key => ConfigKey;
}
