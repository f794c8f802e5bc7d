/*
 * Holds the console's default settings in public mutable fields, with colour filters built by a
 * small helper.
 */
namespace Vantrel.TesterGUI;

/// <summary>The console's buffer and filters.</summary>
public class ConsoleConfiguration
{
    /// <summary>Console lines of the game engine itself carry this text.</summary>
    public const string EngineName = "Engine";

    public bool showConsole = true;

    public int bufferLength = 3000;

    public int bufferRemoveChunk = 100;

    public int maxMessageLen = 300;

    /// <summary>
    /// These start switched off, so no line is coloured by them until one is enabled.
    /// </summary>
    public List<ColorFilterConfiguration> colorFilters =
    [
        Filter("OrsekSelector", new ConfigColor(0.2f, 0.7f, 0.2f, 1f)),
        Filter("Advertisements", new ConfigColor(0.6f, 0.4f, 0.8f, 1f)),
        Filter(EngineName, new ConfigColor(0.8f, 0.2f, 0.7f, 1f)),
        Filter("CrossPromotion", new ConfigColor(0.6f, 0.4f, 0.4f, 1f)),
        Filter("the", new ConfigColor(0.6f, 0.7f, 0.4f, 1f)),
    ];

    /// <summary>
    /// Independent of the colour filters: "error" has no colour entry, and "the" is missing here.
    /// </summary>
    public List<string> predefinedFilters = ["OrsekSelector", "Advertisements", "CrossPromotion", EngineName, "error"];

    /// <summary>
    /// Sets enabled to false explicitly because a new ColorFilterConfiguration starts enabled.
    /// </summary>
    private static ColorFilterConfiguration Filter(string filterString, ConfigColor color) =>
        new() { filterString = filterString, color = color, enabled = false };
}
