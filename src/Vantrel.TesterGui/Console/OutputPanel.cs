/*
 * Collects log messages into lists and shows one of four: live or file, each filtered or whole.
 * HandleLog runs for each log event and only stores the entry and raises flags; OnUpdate, run by
 * the host's Update event, turns those flags into one scroll and one redraw. The mode lives in
 * _liveFeed and _filtersEnabled, and a switch of either ends in SetListView, so that the view and
 * the line handler read the same list. Setup connects the events and Teardown has to undo it. An
 * open recording receives messages beside the lists, whatever the mode or filter.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Devices;
using Engine.Logging;
using Engine.UIToolkit;
using Button = Engine.UIToolkit.Button;

namespace Vantrel.TesterGUI;

/// <summary>
/// The overlay's console: captures every main-thread log line into a bounded live buffer (also while the overlay
/// is closed), shows the list of the current mode in a virtualised list view, and clears, halves, copies and
/// filters it. The view is brought up to date at most once per frame and only while visible.
/// </summary>
public class OutputPanel
{
    /// <summary>
    /// Below this many live messages ClearHalf does nothing; a buffer of exactly 30 is still
    /// halved.
    /// </summary>
    public const int ClearHalfMinimum = 30;
    public const string LiveFeedStartedStatus = "Live feed started";
    public const string FiltersDisabledStatus = "Filters disabled. ";
    public const string ConsoleTopFailure = "[TesterGUI:GetConsoleTop] Console Foldout not enabled? Exception ";
    public const string AlreadyRecordingStatus = "Already in record";
    public const string StoppedRecordingStatus = "Stopped recording log.";
    public const string StoppedAlreadyStatus = "Was stopped already.";

    private static readonly Color FrameColor = new(7f, 0f, 0f, 7f);

    private readonly ConsoleLineHandlerConfiguration _lineConfig;
    private readonly ConsoleLineHandler _lineHandler;
    private readonly VisualElement _content;
    private readonly ListView _listView;
    private readonly ConsoleMessageFilter _filter;
    private readonly MessageList _allMessages;
    /// <summary>
    /// Kept in step by HandleLog only while filters are on; turning them on in live mode rebuilds
    /// it through Refilter.
    /// </summary>
    private readonly MessageList _filteredMessages;
    private readonly MessageList _filteredFileMessages;
    /// <summary>
    /// Not readonly like its neighbours: OpenFile puts a new list here, so the list view has to be
    /// given the new one through SetListView.
    /// </summary>
    private MessageList _fileMessages;
    /// <summary>
    /// Raised by HandleLog while auto-scroll is on and cleared by the next visible OnUpdate,
    /// whether or not that one scrolled.
    /// </summary>
    private bool _scrollNeeded;
    private bool _filtersEnabled;
    private bool _refreshRequested;
    private TesterGUIService? _service;
    private IEngineHostService? _host;
    private bool _liveFeed = true;
    /// <summary>
    /// Counts on through Clear and ClearHalf, so numbers do not start over within one panel; the
    /// first is 1, as HandleLog increments before use.
    /// </summary>
    private int _messageSequenceNumber;
    /// <summary>
    /// Gates OnUpdate. It is kept apart from the container's display style, because the overlay's
    /// visibility event changes it without touching the container.
    /// </summary>
    private bool _isVisible = true;
    private VisualElement? _container;
    private ConsoleLogFile? _logWriter;

    public OutputPanel(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _content = new VisualElement();
        _filter = new ConsoleMessageFilter();
        // Without a config a fresh node supplies the default settings, so the panel can still be
        // built.
        var node = Core.Config?.GetConfigNode<TesterGUIConfigNode>() ?? new TesterGUIConfigNode();
        _lineConfig = new ConsoleLineHandlerConfiguration(node.console);
        _lineHandler = new ConsoleLineHandler(_lineConfig);
        var length = AtLeastOne(node.console.bufferLength, new ConsoleConfiguration().bufferLength, nameof(ConsoleConfiguration.bufferLength));
        var chunk = AtLeastOne(node.console.bufferRemoveChunk, new ConsoleConfiguration().bufferRemoveChunk, nameof(ConsoleConfiguration.bufferRemoveChunk));
        // With a length of 100 and a chunk of 20 the list grows to 120; message 121 drops the
        // oldest 20 and leaves 101. The filtered list has the same limits, so refiltering the live
        // buffer into it cannot trim anything.
        _allMessages = new MessageList(length, chunk);
        _filteredMessages = new MessageList(length, chunk);
        // Capacity 0 is the unlimited case of LimitedList: a file is shown whole, however long.
        _fileMessages = new MessageList(0, 0);
        _filteredFileMessages = new MessageList(0, 0);

        // Runs before _listView is assigned, which works because the button handlers touch the
        // list view only when pressed.
        _content.Add(GetConsoleTop(factory, node.displayConfiguration.showAutoScrollOnMain));
        _listView = new ListView();
        SetListView(_allMessages);
        _listView.style.height = Length.Percent(100);
        _listView.style.flexGrow = 1;
        _listView.virtualizationMethod = CollectionVirtualizationMethod.DynamicHeight;
        _listView.AddToClassList(UIStyles.outputPanel);
        _content.Add(_listView);
    }

    public bool autoScroll { get; set; } = true;

    public ConsoleLineHandlerConfiguration lineConfig => _lineConfig;

    /// <summary>The "Console" panel, set by the document binding.</summary>
    public ConsoleFoldout? consoleFoldout { get; set; }

    public ListView listView => _listView;

    public MessageList allMessages => _allMessages;

    public MessageList filteredMessages => _filteredMessages;

    public MessageList fileMessages => _fileMessages;

    public MessageList filteredFileMessages => _filteredFileMessages;

    public bool filtersEnabled => _filtersEnabled;

    public ConsoleMessageFilter filter => _filter;

    public bool liveFeed => _liveFeed;

    public bool refreshRequested
    {
        get => _refreshRequested;
        set => _refreshRequested = value;
    }

    /// <summary>
    /// Before SetConsoleContainer the getter answers true and the setter can only record the flag
    /// for OnUpdate, so the container has to be set before a value that should hide it.
    /// </summary>
    public bool IsVisible
    {
        get => _container is null || _container.style.display != DisplayStyle.None;
        set
        {
            _isVisible = value;
            if (_container is not null)
                _container.style.display = value ? DisplayStyle.Flex : DisplayStyle.None;
        }
    }

    /// <summary>
    /// Looked up on demand and cached once found; while Core is not loaded the result is null and
    /// the next read tries again.
    /// </summary>
    public TesterGUIService? Service => _service ??= Core.IsLoaded ? Core.GetService<TesterGUIService>() : null;

    /// <summary>
    /// The same element on each call, built once in the constructor, so a newly bound document
    /// takes over the list view with its handlers and messages.
    /// </summary>
    public VisualElement GetVisualElement() => _content;

    public void SetConsoleContainer(VisualElement element) => _container = element;

    /// <summary>
    /// Call once per Teardown: a second call would subscribe HandleLog again and store each message
    /// twice. A missing config node counts as enabled; when the config disables the overlay,
    /// neither log events nor frame updates are connected.
    /// </summary>
    public void Setup()
    {
        var node = Core.Config?.GetConfigNode<TesterGUIConfigNode>();
        if (node is null || !node.generalConfiguration.disableTesterGUI)
        {
            Debug.LogMessageReceived += HandleLog;
            // Kept so that Teardown unsubscribes from the very host that was subscribed here, even
            // if Core.EngineHost differs by then.
            _host = Core.EngineHost;
            if (_host is not null)
                _host.Update += OnUpdate;
        }

        if (Service is { } service)
            service.OnVisibilityChanged += OnVisibilityChanged;
    }

    /// <summary>
    /// Mirrors Setup. Removing a handler that was not added does nothing, so this also fits a Setup
    /// that skipped the log event. It reads the _service field instead of the property, so that
    /// tearing down does not look up a service anew.
    /// </summary>
    public void Teardown()
    {
        Debug.LogMessageReceived -= HandleLog;
        // A host deinitialised first, or whose object went with the engine's run, took its events and this handler with it.
        if (_host is { IsInitialized: true } host and not EngineHostService { Behaviour: null })
            host.Update -= OnUpdate;
        _host = null;
        if (_service is not null)
            _service.OnVisibilityChanged -= OnVisibilityChanged;
    }

    /// <summary>
    /// Runs inside the log event, so nothing here may log: the message would come straight back
    /// into this method. Lists, flags and writer are used without a lock, which relies on the event
    /// arriving on the thread that runs OnUpdate.
    /// </summary>
    public void HandleLog(string message, string stackTrace, LogType type)
    {
        var entry = new ConsoleMessage(message, stackTrace, type, ++_messageSequenceNumber);
        _allMessages.Add(entry);
        if (_filtersEnabled && _filter.ShouldDisplayMessage(entry))
            _filteredMessages.Add(entry);
        // With a file on screen the message is still stored, but no redraw is asked for, as the
        // shown list has not changed.
        if (_liveFeed)
            _refreshRequested = true;
        if (autoScroll)
            _scrollNeeded = true;
        // The recording gets the bare message text, without stack trace or number, and takes no
        // notice of the filter.
        _logWriter?.WriteLine(message);
    }

    public void OnUpdate()
    {
        // While hidden both flags stay as they are, so the first visible frame catches up with a
        // single refresh, however many messages came in.
        if (!_isVisible)
            return;
        // Scrolling also needs a pending refresh: a message captured while a file is shown raises
        // _scrollNeeded alone and must not move the file's view.
        if (_scrollNeeded && autoScroll && _refreshRequested)
            _listView.ScrollToItem(-1);
        _scrollNeeded = false;
        if (_refreshRequested)
        {
            _refreshRequested = false;
            _listView.RefreshItems();
        }
    }

    public void OnVisibilityChanged(bool visible) => _isVisible = visible;

    public void Refresh() => _refreshRequested = true;

    public void RefreshItems() => _listView.RefreshItems();

    /// <summary>
    /// Both live lists are emptied in place, so the view's itemsSource stays valid and a refresh is
    /// enough. Messages of an opened file are not touched.
    /// </summary>
    public void Clear()
    {
        _allMessages.Clear();
        _filteredMessages.Clear();
        _refreshRequested = true;
    }

    /// <summary>
    /// Returns false and leaves the buffer alone when there is too little to halve. Integer
    /// division favours the newer part: of 31 messages the oldest 15 go and 16 stay.
    /// </summary>
    public bool ClearHalf()
    {
        if (_allMessages.Count < ClearHalfMinimum)
            return false;
        _allMessages.list.RemoveRange(0, _allMessages.Count / 2);
        _refreshRequested = true;
        return true;
    }

    /// <summary>The live buffer's text, an empty line between messages, whatever the mode and filter.</summary>
    public void CopyToClipboard()
    {
        var text = new StringBuilder();
        foreach (var message in _allMessages.list)
            text.Append(message.message).Append(Environment.NewLine).Append('\n');
        // Counted and logged only after the loop: the log line comes back through HandleLog into
        // this same list, which would break the enumeration and raise the count.
        var count = _allMessages.Count;
        Debug.LogFormat("copied {0}", count);
        Clipboard.Text = text.ToString();
    }

    /// <summary>
    /// An empty filter list turns filtering off and brings the whole list back. For
    /// case-insensitive matching the strings are lowered here, by the current culture, before the
    /// filter gets them.
    /// </summary>
    public void SetFilters(IEnumerable<string> filters, bool inverted)
    {
        ArgumentNullException.ThrowIfNull(filters);
        var strings = _lineConfig.caseInsensitive
            ? filters.Where(static f => f.Length > 0).Select(static f => f.ToLower(CultureInfo.CurrentCulture)).ToList()
            : filters.ToList();
        _filter.SetFilters(strings, inverted);
        SetFilterEnabled(strings.Count > 0);
    }

    public void SetFilterEnabled(bool value)
    {
        _filtersEnabled = value;
        // Read afresh on each call and before Refilter tests any message, so that matching follows
        // the present setting.
        _filter.ignoreCase = _lineConfig.caseInsensitive;
        if (!value)
        {
            DisplayStatusViaService(FiltersDisabledStatus);
            SetListView(_liveFeed ? _allMessages : _fileMessages);
            return;
        }

        // Rebuilt from the full list on each call, because messages that arrived while filters
        // were off, or under other strings, were not judged by the present ones.
        if (_liveFeed)
        {
            Refilter(_allMessages, _filteredMessages);
            SetListView(_filteredMessages);
        }
        else
        {
            Refilter(_fileMessages, _filteredFileMessages);
            SetListView(_filteredFileMessages);
        }

        DisplayStatusViaService(string.Format(CultureInfo.InvariantCulture, "Filtered {0} vs {1} ({2})",
            _filteredMessages.Count, _allMessages.Count, string.Join(", ", _filter.filterStrings)));
    }

    /// <summary>
    /// The frame is switched by its border width, 2 or 0; colour and top margin are set the same
    /// either way.
    /// </summary>
    public void SetFrameVisible(bool visible)
    {
        var style = _listView.style;
        style.borderLeftColor = style.borderTopColor = style.borderRightColor = style.borderBottomColor = FrameColor;
        var width = visible ? 2f : 0f;
        style.borderLeftWidth = style.borderTopWidth = style.borderRightWidth = style.borderBottomWidth = width;
        style.marginTop = 2;
    }

    public MessageList GetList() => (_liveFeed, _filtersEnabled) switch
    {
        (true, true) => _filteredMessages,
        (true, false) => _allMessages,
        (false, true) => _filteredFileMessages,
        (false, false) => _fileMessages,
    };

    /// <summary>
    /// The handler's buffer and itemsSource must be the same list, as rows are counted from one and
    /// bound from the other. itemsSource holds the list itself, so later additions need only a
    /// refresh, not another call here.
    /// </summary>
    public void SetListView(MessageList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _lineHandler.SetBuffer(list);
        _listView.makeItem = _lineHandler.MakeItem;
        _listView.bindItem = _lineHandler.BindItem;
        _listView.itemsSource = list.list;
        _listView.selectionType = SelectionType.None;
        _refreshRequested = true;
    }

    public void StartLiveFeed()
    {
        _liveFeed = true;
        SetListView(_filtersEnabled ? _filteredMessages : _allMessages);
        DisplayStatusViaService(LiveFeedStartedStatus);
    }

    public void DisplayStatusViaService(string message) => Service?.DisplayStatus(message);

    /// <summary>The open recording, or null.</summary>
    public ConsoleLogFile? logWriter => _logWriter;

    /// <summary>Opens a new recording; <paramref name="previous"/> writes the live buffer first.</summary>
    public void StartRecordingLog(bool previous)
    {
        var directory = Engine.App.Application.PersistentDataPath;
        if (_logWriter is not null)
        {
            DisplayStatusViaService(AlreadyRecordingStatus);
            // The replaced file is released complete, without the closing line of a normal end.
            _logWriter.Close();
            // Cleared before the next file is created, so that if Create throws, HandleLog does
            // not find a closed writer.
            _logWriter = null;
        }

        // One below the limit makes room for the file created next.
        var removed = ConsoleLogFile.RemoveOldest(directory, ConsoleLogFile.KeptFiles - 1);
        if (removed.Count > 0)
            Log.InfoFormat("[TesterGUI] Removed old console log files: {0}", string.Join(", ", removed));
        _logWriter = ConsoleLogFile.Create(directory, previous, Time.UtcNow.ToLocalTime());
        var quitHooks = TesterGUIDocumentHandler.Instance.onApplicationQuitEvent;
        // Delegates with the same target and method compare equal, so several recordings leave one
        // quit hook for this panel.
        if (!quitHooks.Contains(Finish))
            quitHooks.Add(Finish);
        var written = 0;
        if (previous)
        {
            // A log call inside this loop would reach HandleLog and change the list being
            // enumerated.
            foreach (var entry in _allMessages.list)
            {
                _logWriter.WriteLine(entry.message);
                written++;
            }
        }

        DisplayStatusViaService(string.Format(CultureInfo.InvariantCulture, "Wrote {0} messages to {1}, will carry on writing", written, _logWriter.FileName));
    }

    /// <summary>
    /// Closes the file without the closing line that Finish adds at quit.
    /// </summary>
    public void StopRecordingLog()
    {
        if (_logWriter is null)
        {
            DisplayStatusViaService(StoppedAlreadyStatus);
            return;
        }

        _logWriter.Close();
        _logWriter = null;
        DisplayStatusViaService(StoppedRecordingStatus);
    }

    /// <summary>The quit hook: ends an open recording with the closing line.</summary>
    public void Finish()
    {
        // Clearing the writer afterwards makes a second run, or a quit after StopRecordingLog, do
        // nothing.
        _logWriter?.Close(ConsoleLogFile.ClosedNormallyLine);
        _logWriter = null;
    }

    /// <summary>Shows a file's lines, one numbered message per line, instead of the live messages.</summary>
    public void OpenFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
        {
            Log.Error("File not found: " + path);
            return;
        }

        Debug.Log("Opening file: " + path);
        // The constructor reads all lines before the assignment, so a failing read leaves the
        // earlier file and mode in place. Live messages go on being collected meanwhile, and
        // StartLiveFeed brings them back to the view.
        _fileMessages = new MessageList(ConsoleLogFile.ReadLines(path));
        _liveFeed = false;
        if (_filtersEnabled)
        {
            FilterFileMessages();
            SetListView(_filteredFileMessages);
        }
        else
        {
            SetListView(_fileMessages);
        }
    }

    public void FilterFileMessages() => Refilter(_fileMessages, _filteredFileMessages);

    /// <summary>
    /// 0 must not reach LimitedList: as a capacity it means unlimited, and as a chunk it would
    /// remove nothing, so the buffer would grow without end. A configured 0 or -5 logs a warning
    /// and yields the default; 1 is accepted.
    /// </summary>
    private static int AtLeastOne(int configured, int defaultValue, string name)
    {
        if (configured >= 1)
            return configured;
        Log.WarningFormat("[TesterGUI] Console {0} {1} is below 1; using {2}.", name, configured, defaultValue);
        return defaultValue;
    }

    /// <summary>
    /// Source and target must be different lists, since the target is emptied first. Messages keep
    /// their order and their numbers.
    /// </summary>
    private void Refilter(MessageList source, MessageList target)
    {
        target.Clear();
        foreach (var message in source.list)
        {
            if (_filter.ShouldDisplayMessage(message))
                target.Add(message);
        }
    }

    private VisualElement GetConsoleTop(IElementFactory factory, bool showAutoScroll)
    {
        var top = new VisualElement();
        top.style.height = 40;
        // The list below takes the full height; the bar must not be squeezed away by it.
        top.style.flexShrink = 0;
        top.style.overflow = Overflow.Hidden;
        if (showAutoScroll)
        {
            // The starting value matches autoScroll's initial true and is set before the callback
            // is registered.
            var toggle = new Toggle("Auto Scroll") { value = true };
            toggle.RegisterValueChangedCallback(evt => autoScroll = evt.newValue);
            toggle.style.position = Position.Absolute;
            toggle.style.right = 93.6f;
            toggle.style.width = 180;
            toggle.style.marginTop = 2;
            toggle.style.paddingLeft = toggle.style.paddingTop = toggle.style.paddingRight = toggle.style.paddingBottom = 2;
            toggle.style.opacity = 0.7f;
            toggle.style.backgroundColor = new Color(0f, 0f, 0f, 0.4f);
            toggle.style.scale = new Scale(new Vector2(0.7f, 0.7f));
            top.Add(toggle);
        }

        var more = factory.GetButton("More", ToggleConsoleFoldout);
        more.style.position = Position.Absolute;
        more.style.right = 0;
        more.style.width = 50;
        // Measured from the right edge, Clear covers 2 to 52 and this button 54 to 104, so
        // widening Clear means raising this margin.
        more.style.marginRight = 54;
        more.AddToClassList(UIStyles.valueCopyClass);
        top.Add(more);

        Button clear = factory.GetButton("Clear", Clear);
        clear.style.position = Position.Absolute;
        clear.style.right = 0;
        clear.style.width = 50;
        clear.style.marginRight = 2;
        clear.AddToClassList(UIStyles.valueCopyClass);
        top.Add(clear);
        return top;
    }

    private void ToggleConsoleFoldout()
    {
        try
        {
            // Until a document binding has set consoleFoldout this throws; the catch below turns
            // it into one log line instead of letting it reach the button's caller.
            var foldout = consoleFoldout?.foldout ?? throw new InvalidOperationException("The Console panel has no foldout.");
            foldout.value = !foldout.value;
            foldout.GetFirstAncestorOfType<ScrollView>()?.ScrollTo(foldout);
            _listView.ScrollToItem(0);
        }
        catch (Exception e)
        {
            Log.Error(ConsoleTopFailure + e.Message);
        }
    }
}
