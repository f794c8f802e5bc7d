using System.Globalization;
using Engine;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>
/// A collapsible list of the last <see cref="Capacity"/> lines, headed with the number logged since the last
/// <see cref="Clear"/>; a note first in the list counts the lines dropped. A new line flashes the list, which
/// fades back while the panel around it is open.
/// </summary>
public class LogFoldout : ILogFoldout
{
    public const float MinimumLogOpacity = 0.7f;

    /// <summary>Opacity per second.</summary>
    public const float LogFadeSpeed = 0.6f;

    public const string LeftArrow = "← ";
    public const string RightArrow = "→ ";

    private readonly IElementFactory _factory;
    private readonly string _headerFormat;
    private readonly Foldout _root;
    private int _logCount;
    private int _removedCount;
    private Label? _statusLabel;
    private Button? _clearButton;

    /// <summary>Counts the flashes; a fade stops once a newer one started.</summary>
    private int _flash;

    public LogFoldout(IElementFactory fact, string? name = null, bool startOpen = false)
    {
        _headerFormat = string.IsNullOrEmpty(name) ? "Logs ({0})" : name + " ({0})";
        _factory = fact.GetSubFactory(Header(0));
        _root = _factory.Foldout ?? throw new InvalidOperationException("A sub-_factory's content is a foldout.");
        _root.contentContainer.AddToClassList(UIStyles.logContent);
        _root.value = startOpen;
        _root.style.opacity = MinimumLogOpacity;
        Clear();
    }

    public bool LogTimes { get; set; } = true;

    public int Capacity { get; set; } = 10;

    public Foldout Foldout => _root;

    public static implicit operator Foldout(LogFoldout log) => log._root;

    public VisualElement GetVisualElement() => _root;

    public void Clear()
    {
        _root.Clear();
        _statusLabel = null;
        _logCount = 0;
        _removedCount = 0;
        _root.text = Header(0);
        if (_clearButton is not null) return;
        _clearButton = _factory.GetButton("Clear", Clear);
        _clearButton.style.height = 22;
        _root.header.Add(_clearButton);
    }

    public void LogIncoming(string message) => Log(LeftArrow + message);

    public void LogSent(string message) => Log(RightArrow + message);

    /// <summary>Never throws: a line that cannot be shown is dropped.</summary>
    public void Log(string message)
    {
        try
        {
            _logCount++;
            _root.Add(MakeLine(message));
            Trim();
            UpdateNote();
            _root.text = Header(_logCount);
            Flash();
        }
        catch (Exception e)
        {
            // A log inside a test panel must never break the code that reports to it; the line goes to the console instead.
            Engine.Logging.Debug.LogWarning($"A panel's log line could not be shown ({e.GetType().Name}: {e.Message}): {message}");
        }
    }

    private VisualElement MakeLine(string message)
    {
        var text = new Label(message);
        text.AddToClassList(UIStyles.logLabel);
        if (!LogTimes)
        {
            text.AddToClassList(UIStyles.logRow);
            return text;
        }
        var line = new VisualElement();
        line.style.flexDirection = FlexDirection.Row;
        line.AddToClassList(UIStyles.logRow);
        var time = new Label(string.Format(CultureInfo.InvariantCulture, "{0:F2}s", Time.RealtimeSinceStartup));
        time.style.fontSize = 9;
        time.style.width = 40;
        line.Add(time);
        line.Add(text);
        return line;
    }

    private void Trim()
    {
        var oldest = _statusLabel is null ? 0 : 1;
        while (_root.childCount > Capacity + oldest && _root.childCount > oldest)
        {
            _root.RemoveAt(oldest);
            _removedCount++;
        }
    }

    private void UpdateNote()
    {
        if (_removedCount == 0)
        {
            _statusLabel?.RemoveFromHierarchy();
            _statusLabel = null;
            return;
        }
        if (_statusLabel is null)
        {
            _statusLabel = new Label();
            _statusLabel.style.marginTop = 0;
            _statusLabel.style.marginBottom = 0;
            _statusLabel.style.fontSize = 9;
            _statusLabel.style.fontStyle = FontStyle.Italic;
            _root.Insert(0, _statusLabel);
        }
        _statusLabel.text = string.Format(CultureInfo.InvariantCulture, "<color=#888888>{0} lines removed</color>", _removedCount);
    }

    /// <summary>From full opacity back to the resting one, once per frame, only while the creating _factory's branch is open.</summary>
    private void Flash()
    {
        var mine = ++_flash;
        if (_factory.ParentFactory is not { IsBranchExpanded: true }) return;
        var opacity = 1f;
        void Step()
        {
            _root.style.opacity = opacity;
            opacity -= LogFadeSpeed * Time.UnscaledDeltaTime;
        }
        Step();
        _root.schedule.Execute(Step).Every(0).Until(() => mine != _flash || opacity <= MinimumLogOpacity);
    }

    private string Header(int count) => string.Format(CultureInfo.InvariantCulture, _headerFormat, count);
}
