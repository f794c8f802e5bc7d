using System.Text.Json.Nodes;
using Vantrel;
using Vantrel.Serialization;

namespace Resort.App.CrossPromo;

/// <summary>
/// Moves the cross-promotion server of one run: the queue address and the banner container page, which keeps its
/// path on the new server. Applied to the loaded configuration before the SDK's services start.
/// </summary>
public static class CrossPromoServerAddress
{
    public const string SourceNodeKey = "CrossPromoWaterfallSourceConfigNode";
    public const string DefaultContainerPath = "/templates/banner-container.html";

    /// <summary>Applies <paramref name="server"/> when the SDK starts next; the configuration is loaded by then.</summary>
    public static void ApplyAtStart(Uri server)
    {
        ArgumentNullException.ThrowIfNull(server);

        void Apply()
        {
            Core.WillInitialize -= Apply;
            if (Core.Config is { } config)
                MoveTo(config, server);
        }

        Core.WillInitialize += Apply;
    }

    public static void MoveTo(Config config, Uri server)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(server);
        var configured = config.GetProperty(SourceNodeKey + PropertyTree.ConfigTreeSeparatorChar + "bannerHtmlContainer")?.Value;
        var containerPath = Uri.TryCreate(configured, UriKind.Absolute, out var container) ? container.PathAndQuery : DefaultContainerPath;
        var patch = Json.GetPropertyTreeFromJson(new JsonObject
        {
            [SourceNodeKey] = new JsonObject
            {
                ["useProductionServer"] = false,
                ["customServerUrl"] = server.GetLeftPart(UriPartial.Authority),
                ["bannerHtmlContainer"] = new Uri(server, containerPath).AbsoluteUri,
            },
        }.ToJsonString());
        config.Update(patch);
        Log.InfoFormat("[CP] Cross-promotion server for this run: {0}", server.GetLeftPart(UriPartial.Authority));
    }
}
