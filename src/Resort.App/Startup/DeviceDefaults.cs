using System.Text.Json.Nodes;

namespace Resort.App.Startup;

/// <summary>What the program puts on a fresh device.</summary>
public static class DeviceDefaults
{
    /// <summary>The remote values a fresh install serves: the game's two interstitial timings at their defaults.</summary>
    public static JsonObject RemoteConfig() => new()
    {
        ["INTERSTITIAL_DELAY_BETWEEN_ADS"] = "180",
        ["FIRST_SHOW_INTERSTITIAL"] = "11",
    };
}
