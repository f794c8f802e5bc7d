/*
 * Builds the panel from two lookups, the remote config service and its configuration node, and
 * stops after a note when there is no service. Received values reach ShowValues by two routes, the
 * RemoteConfigUpdated event and the fetch button's callback, and DescribeValue adds the override
 * marks. The toggle, the restart confirmation and the list of overrides follow only if the node
 * has at least one enabled row.
 */
using System.Globalization;
using Engine.UIToolkit;
using Vantrel.Firebase;
using Vantrel.Firebase.Configuration;

namespace Vantrel.TesterGUI;

/// <summary>
/// The "Firebase Remote Config" panel: fetches the remote values on demand, lists them with their override marks,
/// and switches this install's local overrides on or off (applied at the next start).
/// </summary>
public class FirebaseRemoteConfigFoldout : ITesterGUIFoldout
{
    public const string NotAppliedLabel = "This change is not applied while the ConfigNode disables overrides. Use the ConfigNode to enable/disable";

    public const string RemoteValuesTitle = "Remote Values";

    /// <summary>
    /// Handed to ShowValues at the start of a fetch to empty the list.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> NoValues = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>
    /// Both lookups run at each fill, not at construction, so a service registered later is still
    /// found; either may return null.
    /// </summary>
    private readonly Func<IFirebaseRemoteConfigService?> _findService;
    private readonly Func<FirebaseRemoteConfigConfigNode?> _findNode;
    private FillSubscriptions? _fill;

    public FirebaseRemoteConfigFoldout()
        : this(() => Core.GetService<IFirebaseRemoteConfigService>(),
            () => Core.Config?.GetDeserializedPropertyTree<FirebaseRemoteConfigConfigNode>(FirebaseRemoteConfigConfigNode.ConfigKey))
    {
    }

    internal FirebaseRemoteConfigFoldout(Func<IFirebaseRemoteConfigService?> findService, Func<FirebaseRemoteConfigConfigNode?> findNode)
    {
        _findService = findService;
        _findNode = findNode;
    }

    public string Name => "Firebase Remote Config";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        // The local copy ties the callbacks below to this fill's scope, even after a later fill
        // has replaced the field.
        var fill = _fill = FillSubscriptions.Renew(_fill, factory);
        if (_findService() is not { } service)
        {
            factory.AddLabel("Firebase remote config service not available.");
            return;
        }

        var node = _findNode();
        var values = factory.AddSubFactory(RemoteValuesTitle);
        // Stays until the first ShowValues, which clears the sub-factory.
        values.AddLabel("No values received (Please fetch).");
        Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>> onUpdated = (updated, _) => ShowValues(values, node, updated);
        fill.Add(() => service.RemoteConfigUpdated += onUpdated, () => service.RemoteConfigUpdated -= onUpdated);
        factory.AddButton("Fetch Remote Config", () =>
        {
            // Emptied before the request so that old values cannot pass for the new answer; the
            // heading then reads "Remote Values (0)".
            ShowValues(values, node, NoValues);
            service.FetchRemoteConfig(
                fill.Guard<IReadOnlyDictionary<string, string>>(received =>
                {
                    Engine.Logging.Debug.LogFormat("[FirebaseRemoteConfigFoldout] Config Received with {0} values", received.Count);
                    // Replaces the whole list, so an update that also arrives through the event
                    // does not show its values twice.
                    ShowValues(values, node, received);
                }),
                fill.Guard(() =>
                {
                    Engine.Logging.Debug.Log("[FirebaseRemoteConfigFoldout] Fetch failed");
                    factory.AddLabel("Fetch failed.");
                }));
        });
        // A missing list counts as empty, and null or disabled rows are skipped.
        var enabledRows = node?.overrideValues?.Where(row => row is { Enabled: true }).ToList() ?? [];
        if (node is null || enabledRows.Count == 0)
            return;

        // Ending the process sits behind a confirmation.
        var restart = factory.GetConfirmation("Restart App to apply changes", () => Engine.App.Application.Quit());
        // Created before the toggle because its callback captures it, but added after it and
        // hidden until the switch is first moved.
        restart.style.display = DisplayStyle.None;
        factory.AddToggle(string.Format(CultureInfo.InvariantCulture, "Use {0} overrides", enabledRows.Count), node.UseOverrideValues, value =>
        {
            restart.style.display = DisplayStyle.Flex;
            node.UseOverrideValues = value;
            // With overrides off in the configuration the stored switch is never read back.
            if (node.UseOverrideValues != value)
                factory.AddLabel(NotAppliedLabel);
        });
        factory.Add(restart);
        // Read once per fill: moving the toggle does not redraw this part.
        if (node.UseOverrideValues)
        {
            factory.AddLabel("Used value overrides:");
            var box = factory.AddRoundedBox();
            foreach (var row in enabledRows)
                factory.AddLabelTo(row.key + ": " + row.value, box);
        }
        else
        {
            // Here overrides are off: either the node permits them and this install has not
            // switched them on, or the node itself disables them.
            factory.AddLabel(node.useOverrideValues ? "Use the toggle to enable overrides for this install." : "Overrides are disabled globally.");
        }
    }

    /// <summary>The text shown for one remote value: the value and, where override rows name its key, their marks.</summary>
    public static string DescribeValue(FirebaseRemoteConfigConfigNode node, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(node);
        var rows = node.overrideValues?.Where(row => row is not null && row.key == key).ToList() ?? [];
        if (rows.Count == 0)
            return value;
        // While overrides are off, matching rows give this one mark whether they are enabled or
        // not.
        if (!node.UseOverrideValues)
            return value + " [Override Available]";
        // With overrides on, a key with one enabled and one disabled row carries both marks: value
        // "5" becomes "5 [Override] [Override Available]".
        return value + (rows.Any(row => row.enabled) ? " [Override]" : "") + (rows.Any(row => !row.enabled) ? " [Override Available]" : "");
    }

    private static void ShowValues(IElementFactory values, FirebaseRemoteConfigConfigNode? node, IReadOnlyDictionary<string, string> received)
    {
        values.Clear();
        values.Text = string.Format(CultureInfo.InvariantCulture, "{0} ({1})", RemoteValuesTitle, received.Count);
        // Without a node only the heading's count is updated, since DescribeValue requires one.
        if (node is null)
            return;
        // Ordinal sorting gives the same order on every device, with upper-case ASCII letters
        // before lower-case ones.
        foreach (var (key, value) in received.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            values.AddValueLabel(key, DescribeValue(node, key, value));
    }
}
