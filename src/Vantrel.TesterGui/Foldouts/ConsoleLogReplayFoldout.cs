/*
 * Controls recording of the console to a file and replays log files found under the data
 * directory. FillContent builds the record buttons first and then the file list, which receives
 * the live button so that opening a file can enable it. The local functions Recording and Record
 * keep the buttons in step with the recording: the two start buttons and the stop and marker
 * buttons are enabled in opposition. Files are looked up once per fill, so one created later is
 * listed only after the next fill.
 */
using System.Globalization;
using Engine;
using Engine.Logging;
using Engine.UIToolkit;
using Button = Engine.UIToolkit.Button;

namespace Vantrel.TesterGUI;

/// <summary>
/// The "Console Log Files" panel: records the console into a file in the data directory, places markers, and
/// lists the data directory's log files to replay one in the console. Listed only when the configuration enables it.
/// </summary>
[DefaultVisibility(false)]
public class ConsoleLogReplayFoldout : ITesterGUIFoldout
{
    public const string SaveAndRecordLabel = "Save current and record";
    public const string RecordFromNowLabel = "Record from now on";
    public const string StopLabel = "Stop and back to live";
    public const string MarkerLabel = "Log a marker";
    public const string LiveLabel = "Switch to live console";
    public const string FilesLabel = "Log files";
    public const string StartedLine = "Started writing log";

    /// <summary>From this many files on the list starts collapsed.</summary>
    public const int CollapsedFrom = 10;

    /// <summary>
    /// Setting AttributesToSkip replaces its default of hidden and system files, so those are
    /// listed too.
    /// </summary>
    private static readonly EnumerationOptions AllLogFiles = new()
    {
        RecurseSubdirectories = true,
        IgnoreInaccessible = true,
        // A link inside the data directory could lead the walk out of it or round in a loop.
        AttributesToSkip = FileAttributes.ReparsePoint,
    };

    public string Name => "Console Log Files";

    public Foldout? foldout { get; private set; }

    public TesterGUIService? service { get; private set; }

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        // Without a foldout as its content the panel stays empty and the properties keep their
        // earlier values.
        if (factory.Content is not Foldout own)
            return;
        foldout = own;
        service = Core.GetService<TesterGUIService>();
        var console = service?.console;
        if (console is null)
        {
            factory.LogResult("The tester GUI service has no console.");
            return;
        }

        factory.AddLabel("Record control");
        // Declared ahead of their creation because Recording and the click handlers refer to
        // buttons that are made later.
        Button? saveAndRecord = null;
        Button? recordFromNow = null;
        Button? stop = null;
        Button? marker = null;
        Button? live = null;
        void Recording(bool on)
        {
            saveAndRecord!.SetEnabled(!on);
            recordFromNow!.SetEnabled(!on);
            stop!.SetEnabled(on);
            marker!.SetEnabled(on);
        }

        void Record(bool previous)
        {
            Recording(true);
            console.StartRecordingLog(previous);
            // Logged after recording has started, so that the line can be part of the recording.
            Debug.Log(StartedLine);
        }

        saveAndRecord = factory.AddButton(SaveAndRecordLabel, () => Record(true));
        saveAndRecord.AddToClassList(UIStyles.confirmButton);
        recordFromNow = factory.AddButton(RecordFromNowLabel, () => Record(false));
        recordFromNow.AddToClassList(UIStyles.confirmButton);
        // Recording ends before the console goes back to the live feed, and only then are the
        // start buttons offered again.
        stop = factory.AddButton(StopLabel, () =>
        {
            console.StopRecordingLog();
            console.StartLiveFeed();
            Recording(false);
        });
        marker = factory.AddButton(MarkerLabel, () => Debug.Log(string.Format(CultureInfo.CurrentCulture,
            "[Manual log marker placed] {0}", Time.UtcNow.ToLocalTime().ToString("G", CultureInfo.CurrentCulture))));
        live = factory.AddButton(LiveLabel, console.StartLiveFeed);
        live.AddToClassList(UIStyles.cancelButton);
        // The starting state: nothing to stop or mark, and no file open to leave for the live
        // console.
        stop.SetEnabled(false);
        marker.SetEnabled(false);
        live.SetEnabled(false);

        AddFileList(factory, console, live);
    }

    private void AddFileList(IElementFactory factory, OutputPanel console, Button live)
    {
        var files = factory.AddSubFactory(FilesLabel);
        files.Clear();
        var directory = Engine.App.Application.PersistentDataPath;
        // A missing directory gives an empty list instead of an exception. ToList walks the tree
        // once, for both the buttons and the count.
        var paths = Directory.Exists(directory) ? Directory.EnumerateFiles(directory, "*.log", AllLogFiles).ToList() : [];
        foreach (var path in paths)
        {
            var name = Path.GetFileName(path);
            // Files in different subdirectories can share a name and so a caption; the status line
            // shows the full path to tell them apart.
            var button = files.AddButton(name, () =>
            {
                service?.DisplayStatus(string.Format(CultureInfo.InvariantCulture, "Loading {0}", path));
                console.OpenFile(path);
                live.SetEnabled(true);
            });
            // Names over 20 characters get the smaller font: 20 still uses 11, 21 uses 9.
            button.style.fontSize = name.Length > 20 ? 9 : 11;
            button.style.marginLeft = -30;
        }

        files.AddLabel(string.Format(CultureInfo.InvariantCulture, "Found {0} *.log files in {1}", paths.Count, directory));
        // Nine files leave the list open, ten collapse it; an empty list is open and shows the
        // count of 0.
        files.IsExpanded = paths.Count < CollapsedFrom;
    }
}
