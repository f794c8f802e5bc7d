using System.Text;
using Engine.Devices;
using Engine.Logging;
using Platform.Vendors.Mediation;
using Vantrel.Attribution;
using Vantrel.TesterGUI;

namespace Vantrel.Advertisements.Mediation;

/// <summary>
/// "LevelPlay": the mediation settings a tester reports (app key, ids, the attribution device id, the configured ad
/// unit ids and the build's adapter versions), and the mediation SDK's test suite and integration check.
/// </summary>
public class LevelPlayFoldout : ITesterGUIFoldout
{
    public string Name => "LevelPlay";

    /// <summary>The text the copy button puts on the clipboard: a header line, then one line per adapter.</summary>
    public static string AdapterCopyText(IEnumerable<LevelPlayAdapterVersionInfo> adapters)
    {
        ArgumentNullException.ThrowIfNull(adapters);
        var text = new StringBuilder("Android adapters:\n");
        foreach (var adapter in adapters)
            text.Append(adapter.name).Append(": ").Append(adapter.version).Append('\n');
        return text.ToString();
    }

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var node = LevelPlayConfigNode.Current;
        factory.AddCopiableValue("App Key", node.appKey);
        factory.AddCopiableValue("AdMob ID", node.adMobAppId);
        factory.AddCopiableValue("Service ID", node.serviceId);
        if (Core.GetService<IAttributionService>() is { } attribution)
            factory.AddCopiableValue("UserJourney Attribution Id (UniqueDeviceId)", attribution.UniqueDeviceId);
        else
            factory.AddLabel("(No User Journey Attribution Id (UniqueDeviceId)).");

        factory.AddButton("Test Suite", () => LevelPlayInitializer.EnsureIronSourceIsInitialized(() =>
        {
            Debug.Log("[LevelPlayFoldout] Launching test suite.");
            LevelPlay.LaunchTestSuite();
        }));
        factory.AddButton("Validate Integration", () =>
        {
            Debug.Log("[LevelPlayFoldout] Validating integration. (check native logs)");
            LevelPlay.ValidateIntegration();
        });

        var adapters = LevelPlayAdapterVersionInfo.AdapterList;
        if (adapters is not { Count: > 0 })
        {
            factory.AddLabel("Adapter info not available.\nThis is normal when running in editor.");
            return;
        }

        var versions = factory.AddSubFactory("Adapter Versions");
        var copyText = AdapterCopyText(adapters);
        versions.AddButton("Copy adapter versions:", () =>
        {
            Clipboard.Text = copyText;
            Debug.Log("[LevelPlayFoldout] Copied adapter info");
        });
        foreach (var adapter in adapters)
            versions.AddCopiableValue("", adapter.name + " " + adapter.version);

        var ids = factory.AddSubFactory("Ad Unit Ids:");
        var units = node.adUnitsConfiguration;
        AddIds(ids, "Rewarded", units?.rewardedIds);
        AddIds(ids, "Interstitial", units?.interstitialIds);
        AddIds(ids, "Banner", units?.bannerIds);
    }

    /// <summary>One copiable box per comma-separated id, trimmed; empty parts keep their box.</summary>
    private static void AddIds(IElementFactory section, string caption, string? ids)
    {
        foreach (var id in (ids ?? "").Split(','))
            section.AddCopiableValue(caption, id.Trim());
    }
}
