/*
 * Hands out the same configuration object on each Load, and asks for generated categories only
 * when that object has a category list, even an empty one.
 */
namespace Vantrel.FilteredLogger;

public class BuiltInOutputConfigLoader : ILoggerOutputConfigLoader
{
    private readonly BuiltInOutputConfig builtInOutputConfig = new();

    // The built-in configuration never changes.
    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?> LoggerOutputConfigChangedFrom
    {
        add { }
        remove { }
    }

    public bool AutogenerateCategories => builtInOutputConfig.Categories is not null;

    public ILoggerOutputConfig? Load() => builtInOutputConfig;
}
