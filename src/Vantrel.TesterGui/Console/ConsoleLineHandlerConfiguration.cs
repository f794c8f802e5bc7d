namespace Vantrel.TesterGUI;

/// <summary>How console rows are written; shared by the output panel, its rows and the "Console" panel.</summary>
public class ConsoleLineHandlerConfiguration
{
    public ConsoleLineHandlerConfiguration(ConsoleConfiguration settings)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        maxMessageLen = settings.maxMessageLen;
    }

    public ConsoleConfiguration settings { get; }

    public bool enableColorFiltering { get; set; }

    public bool lineNumbers { get; set; }

    public bool caseInsensitive { get; set; }

    public bool invertFilter { get; set; }

    public int maxMessageLen { get; set; }

    public bool useMessageZoom { get; set; }

    public int zoomStart { get; set; } = 20;

    public int zoomLength { get; set; } = 200;
}
