/*
 * Filters messages and passes them to outputs. LoadOutputs, AddConfig and RemoveConfig build the
 * list of configurations, each paired with an output and its sorted categories, and replace the
 * array as a whole. Each log call goes through that array and asks the private CanDisplayLog,
 * which checks severity first and walks the stack for the caller's categories only when a
 * configuration lists some. Text from builders or format arguments is made after that decision.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using Vantrel.FilteredLogger.Output;

namespace Vantrel.FilteredLogger;

/// <summary>
/// Hands every message, unchanged, to each output configuration that takes it: by severity, then by the
/// most specific listed category of the calling code and its minimum priority.
/// </summary>
public class Logger
{
    /// <summary>
    /// The lowest uint value, so it passes only categories whose minimumPriority is 0.
    /// </summary>
    public const uint DefaultPriority = 0;

    /// <summary>
    /// This name and the next mark the stack frames that GenerateCategories skips; they come from
    /// typeof, so renaming the classes keeps them right.
    /// </summary>
    private readonly string logClassName = typeof(Log).FullName!;
    private readonly string loggerClassName = typeof(Logger).FullName!;
    /// <summary>
    /// Kept even while the built-in configuration is out of the list, so that RemoveConfig can put
    /// the same object back.
    /// </summary>
    private OutputConfiguration? builtInOutputConfiguration;
    private LoggerOutputInitializer? initializer;

    // Replaced as a whole on every change, so threads that log meanwhile read a consistent list.
    private volatile OutputConfiguration[] outputConfigurations = [];

    /// <summary>An empty logger: no outputs until configurations are added.</summary>
    public Logger()
    {
    }

    /// <summary>A logger whose outputs come from the given loaders, in order.</summary>
    public Logger(IEnumerable<ILoggerOutputConfigLoader> loaders)
    {
        LoadOutputs(loaders);
    }

    /// <summary>
    /// Set by Publish: the first configuration that disables the built-in output, otherwise the
    /// built-in one. Null means CanDisplayLog answers yes.
    /// </summary>
    public OutputConfiguration? DefaultOutputConfiguration { get; private set; }

    public bool AutogenerateCategories { get; set; }

    public IReadOnlyList<OutputConfiguration> OutputConfigurations => outputConfigurations;

    /// <summary>The loaders the outputs came from, in discovery order.</summary>
    public IReadOnlyList<ILoggerOutputConfigLoader> Loaders => initializer?.Loaders ?? [];

    internal void LoadOutputs(IEnumerable<ILoggerOutputConfigLoader> loaders)
    {
        initializer = new LoggerOutputInitializer(loaders.ToList(), this);
        // Before this line the field is null, so AddConfig cannot drop the built-in configuration;
        // the check below does it once the outputs are present.
        builtInOutputConfiguration = outputConfigurations.FirstOrDefault(o => o.Config is BuiltInOutputConfig);
        if (outputConfigurations.Any(o => o.Config.DisableBuiltInOutput) && builtInOutputConfiguration is not null)
            outputConfigurations = outputConfigurations.Where(o => o != builtInOutputConfiguration).ToArray();
    }

    public void Log(object? message, uint priority, Severity severity)
    {
        string[]? categories = null;
        // The array is read once here, so a change made during the loop takes effect from the next
        // message.
        foreach (var configuration in outputConfigurations)
        {
            if (CanDisplayLog(configuration, priority, severity, ref categories))
                configuration.Output.Log(message, priority, severity);
        }
    }

    public void Log(object? message, uint priority, Severity severity, EngineObject? context)
    {
        string[]? categories = null;
        foreach (var configuration in outputConfigurations)
        {
            if (CanDisplayLog(configuration, priority, severity, ref categories))
                configuration.Output.Log(message, priority, severity, context);
        }
    }

    public void Log(Func<string> messageBuilder, uint priority, Severity severity)
    {
        string[]? categories = null;
        foreach (var configuration in outputConfigurations)
        {
            // The builder is called once for each configuration that accepts, and not at all if
            // none does.
            if (CanDisplayLog(configuration, priority, severity, ref categories))
                configuration.Output.Log(messageBuilder(), priority, severity);
        }
    }

    public void Log(Func<string> messageBuilder, uint priority, Severity severity, EngineObject? context)
    {
        string[]? categories = null;
        foreach (var configuration in outputConfigurations)
        {
            if (CanDisplayLog(configuration, priority, severity, ref categories))
                configuration.Output.Log(messageBuilder(), priority, severity, context);
        }
    }

    public void LogFormat(MessageArgs message, uint priority, Severity severity)
    {
        string[]? categories = null;
        foreach (var configuration in outputConfigurations)
        {
            if (CanDisplayLog(configuration, priority, severity, ref categories))
                configuration.Output.Log(message.GetMessage(), priority, severity);
        }
    }

    public void LogFormat(MessageArgs message, uint priority, Severity severity, EngineObject? context)
    {
        string[]? categories = null;
        foreach (var configuration in outputConfigurations)
        {
            if (CanDisplayLog(configuration, priority, severity, ref categories))
                configuration.Output.Log(message.GetMessage(), priority, severity, context);
        }
    }

    public void AddConfig(ILoggerOutputConfig config)
    {
        var current = outputConfigurations;
        // Compared by reference: two separate configuration objects with equal content are both
        // accepted.
        if (current.Any(o => o.Config == config))
        {
            Log("You are trying to load already loaded config.", DefaultPriority, Severity.Warning);
            return;
        }

        // Listed configurations with the same provider type share one output instance; a new one
        // is created only when none of them has it.
        var output = current.FirstOrDefault(o => o.Config.OutputProviderType == config.OutputProviderType)?.Output
            ?? CreateOutput(config.OutputProviderType);
        // Sorting happens before publishing, so a warning about duplicates goes to the outputs
        // loaded so far and not to the one being added.
        var configuration = new OutputConfiguration(config, output, SortCategories(config));

        var updated = new List<OutputConfiguration>(current);
        if (config.DisableBuiltInOutput && builtInOutputConfiguration is not null)
            updated.Remove(builtInOutputConfiguration);
        updated.Add(configuration);
        Publish(updated);
    }

    public void RemoveConfig(ILoggerOutputConfig config)
    {
        var current = outputConfigurations;
        var removed = current.FirstOrDefault(o => o.Config == config);
        if (removed is null)
            return;

        var updated = new List<OutputConfiguration>(current);
        updated.Remove(removed);
        // The built-in configuration returns only when the last configuration that disabled it is
        // gone, and then at the end of the list.
        if (removed.Config.DisableBuiltInOutput && builtInOutputConfiguration is not null
            && !updated.Any(o => o.Config.DisableBuiltInOutput) && !updated.Contains(builtInOutputConfiguration))
        {
            updated.Add(builtInOutputConfiguration);
        }

        Publish(updated);
    }

    /// <summary>The decision of the default output configuration (yes when there is none).</summary>
    public bool CanDisplayLog(uint priority, Severity severity, ref string[]? categories) =>
        CanDisplayLog(DefaultOutputConfiguration, priority, severity, ref categories);

    /// <summary>The decision of the output configuration holding <paramref name="config"/> (yes when none does).</summary>
    public bool CanDisplayLog(ILoggerOutputConfig config, uint priority, Severity severity, ref string[]? categories) =>
        CanDisplayLog(outputConfigurations.FirstOrDefault(o => o.Config == config), priority, severity, ref categories);

    /// <summary>
    /// Cheap checks come first. Categories are passed by reference so that the stack walk for one
    /// message serves the configurations that follow.
    /// </summary>
    private bool CanDisplayLog(OutputConfiguration? configuration, uint priority, Severity severity, ref string[]? categories)
    {
        if (configuration is null)
            return true;
        // The configuration's own filter comes before its categories, so a category cannot let
        // through a severity refused here.
        if ((configuration.Config.TypeFilter & severity) == 0)
            return false;
        var sorted = configuration.SortedCategories;
        if (sorted.Count == 0)
            return true;
        if (categories is null)
        {
            if (!AutogenerateCategories)
                return true;
            categories = GenerateCategories();
            if (categories is null)
                return true;
        }

        if (categories.Length == 0)
            return true;
        // The first match decides, and the list is most specific first. If "Game.UI" takes only
        // errors and "Game" takes everything, an Info from Game.UI.Menu is refused. Code with no
        // listed category passes.
        foreach (var category in sorted)
        {
            if (Array.IndexOf(categories, category.category) >= 0)
                return (category.logTypeFilter & severity) != 0 && priority >= category.minimumPriority;
        }

        return true;
    }

    private void Publish(List<OutputConfiguration> updated)
    {
        outputConfigurations = updated.ToArray();
        DefaultOutputConfiguration = updated.FirstOrDefault(o => o.Config.DisableBuiltInOutput) ?? builtInOutputConfiguration;
    }

    private ILoggerOutput CreateOutput(Type outputType)
    {
        if (typeof(ILoggerOutput).IsAssignableFrom(outputType) && !outputType.IsAbstract && outputType.GetConstructor(Type.EmptyTypes) is not null)
            return (ILoggerOutput)Activator.CreateInstance(outputType)!;
        // Written to the engine console because the logger may not have an output yet.
        EngineConsole.Warning($"Logger output type '{outputType.FullName}' is not an implementation of {nameof(ILoggerOutput)}. Using {nameof(EngineOutput)} instead.");
        return new EngineOutput();
    }

    private List<CategoryConfig> SortCategories(ILoggerOutputConfig config)
    {
        if (config.Categories is not { Count: > 0 } categories)
            return [];
        // The sort is stable, so entries of equal depth, duplicates included, keep the
        // configuration's order and the first duplicate wins. The configuration's own list stays
        // as it is.
        var sorted = categories.OrderByDescending(c => CountParts(c.category)).ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var duplicates = new List<string>();
        var unique = new List<CategoryConfig>(sorted.Count);
        foreach (var category in sorted)
        {
            if (seen.Add(category.category))
                unique.Add(category);
            else if (!duplicates.Contains(category.category))
                duplicates.Add(category.category);
        }

        if (duplicates.Count > 0)
        {
            var warning = new StringBuilder("Output config '").Append(config.GetType().FullName).Append("' contains duplicate categories:").Append('\n');
            foreach (var duplicate in duplicates)
                warning.Append(duplicate).Append('\n');
            warning.Append("First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.");
            Log(warning.ToString(), DefaultPriority, Severity.Warning);
        }

        return unique;
    }

    /// <summary>
    /// Depth is dots plus one: "Game.UI.Menu" gives 3, "Game" gives 1, and an empty name gives 0
    /// and sorts last.
    /// </summary>
    private static int CountParts(string? category) => string.IsNullOrEmpty(category) ? 0 : category.Count(c => c == '.') + 1;

    private string[]? GenerateCategories()
    {
        // Skips this method's own frame and reads no file information, which is not needed for
        // names.
        var trace = new StackTrace(1, false);
        for (var i = 0; i < trace.FrameCount; i++)
        {
            var method = trace.GetFrame(i)?.GetMethod();
            var type = method?.DeclaringType;
            // Frames without a method or a named type are skipped too; the first one left is taken
            // as the caller.
            if (method is null || type?.FullName is not { } fullName || IsLoggingType(fullName))
                continue;
            return CategoriesOf(type, method.Name);
        }

        return null;
    }

    private bool IsLoggingType(string fullName) =>
        IsSameOrNested(fullName, logClassName) || IsSameOrNested(fullName, loggerClassName);

    /// <summary>
    /// The '+' marks a nested type: "Vantrel.Log+X" matches "Vantrel.Log", but "Vantrel.LogEvents"
    /// does not and so counts as a caller.
    /// </summary>
    private static bool IsSameOrNested(string fullName, string className) =>
        fullName.StartsWith(className, StringComparison.Ordinal)
        && (fullName.Length == className.Length || fullName[className.Length] == '+');

    private static string[] CategoriesOf(Type type, string methodName)
    {
        // Lambdas, iterators and async methods live in generated nested types; name them after their source.
        while (type.Name.StartsWith('<') && type.DeclaringType is not null)
        {
            // An async method runs as MoveNext in a type like "<Load>d__5", which gives "Load". A
            // closure type "<>c" gives null and leaves the method name for the step after the
            // loop.
            methodName = SourceName(type.Name) ?? methodName;
            type = type.DeclaringType;
        }

        methodName = SourceName(methodName) ?? methodName;
        var typeName = type.IsGenericType && type.Name.Contains('`') ? type.Name[..^2] : type.Name;
        if (string.IsNullOrEmpty(type.Namespace))
            return [typeName];

        var path = type.Namespace + "." + typeName + "." + methodName;
        var categories = new List<string>();
        // Cuts the path at each dot: "Game.UI.Menu.Open" gives "Game", "Game.UI" and
        // "Game.UI.Menu", and the full path is added after the loop.
        for (var i = path.IndexOf('.'); i >= 0; i = path.IndexOf('.', i + 1))
            categories.Add(path[..i]);
        categories.Add(path);
        return categories.ToArray();
    }

    private static string? SourceName(string generatedName)
    {
        if (!generatedName.StartsWith('<'))
            return null;
        var close = generatedName.IndexOf('>');
        // "<Open>b__0" has its '>' at index 5 and gives "Open"; "<>c" has it at index 1, so there
        // is no name to take.
        return close > 1 ? generatedName[1..close] : null;
    }

    /// <summary>A configuration, its output and its categories, most specific first, one per name.</summary>
    public sealed class OutputConfiguration(ILoggerOutputConfig config, ILoggerOutput output, List<CategoryConfig> sortedCategories)
    {
        public ILoggerOutputConfig Config { get; } = config;

        public ILoggerOutput Output { get; } = output;

        /// <summary>
        /// Order and membership are fixed when the configuration is added, but the entries are the
        /// configuration's own objects, so changes to their filters take effect at once.
        /// </summary>
        public IReadOnlyList<CategoryConfig> SortedCategories { get; } = sortedCategories;
    }
}
