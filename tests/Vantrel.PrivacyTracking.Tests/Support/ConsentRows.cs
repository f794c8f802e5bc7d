/*
 * Builds the JSON texts that tests hand to PrivacyHost as configuration changes. Node writes the
 * consent rows, and Merge joins several changes into the single text the host accepts.
 */
using System.Text.Json.Nodes;
using Vantrel.Privacy;

namespace Vantrel.Tests.Support;

/// <summary>Configuration texts for the "consent" node, and changes put together.</summary>
internal static class ConsentRows
{
    public const string PlatformView = "Vantrel.Privacy.UsercentricsConsentView";
    public const string DeviceView = "Vantrel.Privacy.AdvertisingIdentifierConsentView";

    public static string Node(params (ConsentType Type, string View, bool Automatic)[] rows)
    {
        var list = new JsonArray();
        // The type is written as its enum number, not its name.
        foreach (var (type, view, automatic) in rows)
            list.Add(new JsonObject { ["consentType"] = (int)type, ["consentViewTypeName"] = view, ["askForConsentAutomatically"] = automatic });
        return new JsonObject { ["consent"] = new JsonObject { ["consentTypeViewConfigurations"] = list } }.ToJsonString();
    }

    /// <summary>One configuration change of the top-level nodes of every given change.</summary>
    public static string Merge(params string[] changes)
    {
        // Top-level nodes are replaced whole, not combined: when two changes both hold "facebook",
        // the later one wins. Values are cloned because a JSON node can have only one parent.
        var merged = new JsonObject();
        foreach (var change in changes)
            foreach (var (key, value) in JsonNode.Parse(change)!.AsObject())
                merged[key] = value?.DeepClone();
        return merged.ToJsonString();
    }
}
