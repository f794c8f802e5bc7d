/*
 * Lists the build's modules and, on request, marks each row with the result of an online check.
 * FillContent draws the rows and remembers each row's element by module id; the check button runs
 * RequestAsync, which awaits the report and passes it to ProcessReply, and MarkModule then
 * restyles the matching row. The rows must exist before a reply is processed, since entries are
 * matched through that dictionary. The button doubles as the status line of the request.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Devices;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// The "Core Module Versions" panel: the SDK modules of this build with their versions and streams, a copy of that
/// list, and the version report that marks each module with the backend's status.
/// </summary>
public class ModuleInfoFoldout : ITesterGUIFoldout
{
    public static readonly Color WarningColor = new(1f, 1f, 0f, 1f);
    public static readonly Color ErrorColor = new(1f, 0.2f, 0.4f, 1f);
    public static readonly Color DetailsColor = new(1f, 1f, 1f, 1f);

    private readonly Func<IReadOnlyList<CoreModuleData>> _readModules;
    private readonly Func<IReadOnlyList<CoreModuleData>, Task<List<CoreModuleDataWithStatus>?>> _check;
    /// <summary>
    /// Keys compare by ordinal value, so a reply's id must match the module's id in letter case
    /// too.
    /// </summary>
    private readonly Dictionary<string, VisualElement> _moduleElementDict = new(StringComparer.Ordinal);
    private Button? _updateButton;

    public ModuleInfoFoldout()
        : this(() => CoreModuleInfo.ModulesSorted.ToList())
    {
    }

    internal ModuleInfoFoldout(Func<IReadOnlyList<CoreModuleData>> readModules, Func<IReadOnlyList<CoreModuleData>, Task<List<CoreModuleDataWithStatus>?>>? check = null)
    {
        _readModules = readModules;
        // Without a supplied check, the online one is used.
        _check = check ?? CheckOnline;
    }

    public string Name => "Core Module Versions";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var modules = _readModules();
        var copied = new StringBuilder("Core Module Versions:\n");
        // The text is read at the click, by which time the loop below has added every module.
        factory.AddButton("Copy versions to clipboard", () =>
        {
            Clipboard.Text = copied.ToString();
            Engine.Logging.Debug.Log("Module versions Copied to clipboard:\n");
        });
        _updateButton = factory.AddButton("Check online for updates", () => _ = RequestAsync(factory, modules));
        foreach (var module in modules)
        {
            // The row shows the id under the display name, while the copied text uses the display
            // name. A module "Ads" with id "ads" and version 1.2.0 on a stream "beta" shows "ads
            // 1.2.0 / beta" and copies "Ads : 1.2.0 / beta"; on the public stream both leave out
            // the last part.
            var value = string.Format(CultureInfo.InvariantCulture, "{0} {1}", module.id, module.Version);
            copied.AppendFormat(CultureInfo.InvariantCulture, "{0} : {1}", module.displayName, module.Version);
            if (module.IsPublicStream)
            {
                copied.Append('\n');
            }
            else
            {
                copied.Append(" / ").Append(module.Stream).Append('\n');
                value += " / " + module.Stream;
            }

            // A repeated id overwrites the earlier entry, so marks go to the row drawn last.
            _moduleElementDict[module.id] = factory.AddCopiableValue(module.displayName, value);
        }
    }

    /// <summary>
    /// The click handler discards this task, so failures are turned into button text here.
    /// </summary>
    private async Task RequestAsync(IElementFactory factory, IReadOnlyList<CoreModuleData> modules)
    {
        SetButtonText("Awaiting response....");
        try
        {
            var entries = await _check(modules);
            // Null means no answer came; an empty list is a valid answer and goes on to
            // ProcessReply, which then only hides the button.
            if (entries is null)
            {
                SetButtonText("No response");
                Log.Error("No response from installer backend.");
                return;
            }

            await ProcessReply(factory, entries);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever failed, the wait is over: the button says so and can ask again.
            SetButtonText("Exception while getting response.");
        }
    }

    private static async Task<List<CoreModuleDataWithStatus>?> CheckOnline(IReadOnlyList<CoreModuleData> modules)
    {
        using var checker = new VersionChecker();
        // Awaited rather than returned directly, because the using would otherwise dispose the
        // checker while the request is still running.
        return await checker.CheckModules(modules);
    }

    private async Task ProcessReply(IElementFactory factory, IReadOnlyList<CoreModuleDataWithStatus> entries)
    {
        foreach (var entry in entries)
        {
            // Caught per entry, so one bad entry is logged and the rest are still marked.
            try
            {
                // An entry without an id or without a row is skipped, and the continue also skips
                // the pause at the end of the loop.
                if (entry.moduleId is null || !_moduleElementDict.TryGetValue(entry.moduleId, out var box))
                    continue;
                MarkModule(factory, box, entry);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.ErrorFormat("[TesterGUI:ModuleInfoFoldout] Exception when processing module status {0}", e);
            }

            // One box after another, so the marks visibly arrive in turn.
            await EngineWaits.RealTime(Chance.Range(5, 20));
        }

        // Reached after the whole reply is processed; the next FillContent creates a new button.
        if (_updateButton is not null)
            _updateButton.style.display = DisplayStyle.None;
    }

    private static void MarkModule(IElementFactory factory, VisualElement box, CoreModuleDataWithStatus entry)
    {
        // Read before any label is added, since positions matter: the first label is the caption
        // and the second the value. With fewer than two labels the indexing throws, and
        // ProcessReply logs it.
        var labels = box.Query<Label>().ToList();
        var caption = labels[0];
        var valueLine = labels[1];
        var copyButton = box.Q<Button>();
        // Whole weeks, rounded down: 40 days give 5 and 34 days give 4. Only 5 or more are
        // mentioned in the text below.
        var weeks = (int)Math.Floor((entry.latestNewerPublicVersionReleaseDate - entry.currentVersionReleaseDate).TotalDays / 7);
        valueLine.style.display = DisplayStyle.None;
        // A reported status keeps the row at full opacity and adds its details in the status
        // colour; status 0 moves the version into the caption and makes the row small and faint.
        if (entry.status != 0)
        {
            var details = factory.GetLabel(entry.statusDetails ?? "");
            details.style.color = entry.status switch
            {
                1 or 2 => WarningColor,
                3 => ErrorColor,
                _ => DetailsColor,
            };
            box.Add(details);
            box.style.opacity = 1f;
        }
        else
        {
            if (copyButton is not null)
                copyButton.style.display = DisplayStyle.None;
            caption.text += " [" + entry.currentVersion + "] (No known major issues)";
            box.style.opacity = 0.4f;
            box.style.left = 0;
            box.style.paddingTop = 0;
            box.style.paddingBottom = 0;
            box.style.fontSize = 8;
        }

        // Independent of the status, so a module with no known issue can still be reported as
        // behind.
        if (entry.newerPublicVersionsCount >= 1)
        {
            box.Add(factory.GetLabel(weeks >= 5
                ? string.Format(CultureInfo.InvariantCulture, "Module is {0} versions behind ({1} weeks older than newest) ", entry.newerPublicVersionsCount, weeks)
                : string.Format(CultureInfo.InvariantCulture, "Module is {0} versions behind", entry.newerPublicVersionsCount)));
        }
    }

    private void SetButtonText(string text)
    {
        // Does nothing before the first fill, when there is no button yet.
        if (_updateButton is not null)
            _updateButton.text = text;
    }
}
