/*
 * Gives callers static log methods that forward to one shared Logger. The first use runs Create,
 * which builds the logger under Gate, finds the loader types by reflection, instantiates them and
 * lets the logger load its outputs; later uses read the volatile field without locking. Loader
 * types come from a reflection utility looked up by name or, failing that, from a scan of the
 * loaded assemblies. The log methods differ in severity, priority, context and the way the text is
 * supplied, while Logger decides which outputs receive it.
 */
using System.Reflection;
using Engine;
using Vantrel.FilteredLogger;
using Vantrel.FilteredLogger.Output;

namespace Vantrel;

/// <summary>
/// The SDK's logging facade. Messages pass to the outputs unchanged; callers add their own tags.
/// Deferred builders and format arguments are only turned into text for outputs that take the message.
/// </summary>
public static class Log
{
    /// <summary>
    /// Simple assembly names, compared exactly and case-sensitively. The first loaded assembly that
    /// bears one of them is used, whatever the order here.
    /// </summary>
    private static readonly string[] ReflectionUtilityModuleNames = ["Vantrel.Core", "Core", "Vantrel.Foundation"];
    private const string ReflectionUtilityTypeName = "Vantrel.Utility.ReflectionUtility";

    /// <summary>
    /// Lets one thread create the logger while others wait. The lock is re-entrant, so code that
    /// logs during creation on the same thread gets through and reaches the constructingLogger
    /// check.
    /// </summary>
    private static readonly Lock Gate = new();
    /// <summary>
    /// Volatile because the Logger property reads it outside the lock; it is set only once the
    /// outputs are loaded.
    /// </summary>
    private static volatile Logger? logger;
    /// <summary>
    /// Read and written only while Gate is held; it is non-null just for the duration of a
    /// creation.
    /// </summary>
    private static Logger? constructingLogger;
    /// <summary>
    /// Volatile because IsCreated reads it without taking Gate.
    /// </summary>
    private static volatile bool isConstructing;

    /// <summary>The one logger, created on first use.</summary>
    public static Logger Logger => logger ?? Create();

    /// <summary>False while the logger is being created; code that may run then writes to the engine console itself.</summary>
    public static bool IsCreated => !isConstructing;

    /// <summary>
    /// Switches the stack walk that finds the caller's categories. While it is off, listed
    /// categories filter nothing unless the caller hands its own to Logger. Reading or setting it
    /// creates the logger if needed.
    /// </summary>
    public static bool AutogenerateCategories
    {
        get => Logger.AutogenerateCategories;
        set => Logger.AutogenerateCategories = value;
    }

    /// <summary>
    /// Adding a configuration object that is already in the list changes nothing and logs a
    /// warning.
    /// </summary>
    public static void AddConfig(ILoggerOutputConfig config) => Logger.AddConfig(config);

    /// <summary>
    /// A configuration that is not in the list is ignored. Removing the last one that disables the
    /// built-in output puts the built-in configuration back.
    /// </summary>
    public static void RemoveConfig(ILoggerOutputConfig config) => Logger.RemoveConfig(config);

    /// <summary>
    /// DefaultPriority is 0, so a matching category with a minimumPriority of 1 or more answers no
    /// here.
    /// </summary>
    public static bool CanDisplayLog(Severity severity) => CanDisplayLog(Logger.DefaultPriority, severity);

    /// <summary>
    /// Asks the default output configuration alone, so another output may still decide differently
    /// about the same message.
    /// </summary>
    public static bool CanDisplayLog(uint priority, Severity severity)
    {
        // Null tells Logger to work out the categories itself. Its stack walk skips frames of this
        // class, so the answer is for the code that called the facade.
        string[]? categories = null;
        return Logger.CanDisplayLog(priority, severity, ref categories);
    }

    /// <summary>
    /// Asks one particular configuration at priority 0, which matters only if one of its listed
    /// categories matches the caller.
    /// </summary>
    public static bool CanDisplayLog(ILoggerOutputConfig config, Severity severity) => CanDisplayLog(config, Logger.DefaultPriority, severity);

    /// <summary>
    /// A configuration that is not in the list gives true, so a yes does not prove that the
    /// configuration is loaded.
    /// </summary>
    public static bool CanDisplayLog(ILoggerOutputConfig config, uint priority, Severity severity)
    {
        string[]? categories = null;
        return Logger.CanDisplayLog(config, priority, severity, ref categories);
    }

    /// <summary>
    /// The object goes to the outputs as it is; no text is made from it here, and null is passed on
    /// as well.
    /// </summary>
    public static void Info(object? message) => Logger.Log(message, Logger.DefaultPriority, Severity.Info);

    /// <summary>
    /// The priority is compared only with the minimumPriority of a matching category. With a
    /// minimum of 2, priority 1 is dropped and 2 passes; without a matching category any priority
    /// passes.
    /// </summary>
    public static void Info(object? message, uint priority) => Logger.Log(message, priority, Severity.Info);

    /// <summary>
    /// The context is handed to the output's context overload and plays no part in filtering.
    /// </summary>
    public static void Info(object? message, EngineObject? context) => Logger.Log(message, Logger.DefaultPriority, Severity.Info, context);

    public static void Info(object? message, uint priority, EngineObject? context) => Logger.Log(message, priority, Severity.Info, context);

    /// <summary>
    /// A lambda binds to this overload and not to the object one, because Func&lt;string&gt; is the
    /// more specific type. The builder does not run if no output takes the message.
    /// </summary>
    public static void Info(Func<string> messageBuilder) => Logger.Log(messageBuilder, Logger.DefaultPriority, Severity.Info);

    /// <summary>
    /// The priority is checked before the builder runs, so a message below the category's minimum
    /// costs no text building.
    /// </summary>
    public static void Info(Func<string> messageBuilder, uint priority) => Logger.Log(messageBuilder, priority, Severity.Info);

    public static void Info(Func<string> messageBuilder, EngineObject? context) => Logger.Log(messageBuilder, Logger.DefaultPriority, Severity.Info, context);

    public static void Info(Func<string> messageBuilder, uint priority, EngineObject? context) => Logger.Log(messageBuilder, priority, Severity.Info, context);

    /// <summary>
    /// Takes calls with no arguments or with more than three. An object array passed alone also
    /// binds here, as the argument list, and not to arg1.
    /// </summary>
    public static void InfoFormat(string format, params object?[] args) => Logger.LogFormat(new MessageArgs(format, args), Logger.DefaultPriority, Severity.Info);

    /// <summary>
    /// The overloads with one to three arguments spare the call site the params array.
    /// </summary>
    public static void InfoFormat(string format, object? arg1) => Logger.LogFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Info);

    public static void InfoFormat(string format, object? arg1, object? arg2) => Logger.LogFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Info);

    public static void InfoFormat(string format, object? arg1, object? arg2, object? arg3) => Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Info);

    /// <summary>
    /// The priority stands before the format, since a number after it is a format argument:
    /// InfoFormat("{0}", 5u) logs 5 at priority 0, while InfoFormat(5u, "{0}", x) logs x at
    /// priority 5.
    /// </summary>
    public static void InfoFormat(uint priority, string format, params object?[] args) => Logger.LogFormat(new MessageArgs(format, args), priority, Severity.Info);

    public static void InfoFormat(uint priority, string format, object? arg1) => Logger.LogFormat(new MessageArgs(format, arg1), priority, Severity.Info);

    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2) => Logger.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Info);

    public static void InfoFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Info);

    /// <summary>
    /// The context also stands before the format; an engine object after the format would be
    /// formatted into the text instead of being passed as context.
    /// </summary>
    public static void InfoFormat(EngineObject? context, string format, params object?[] args) => Logger.LogFormat(new MessageArgs(format, args), Logger.DefaultPriority, Severity.Info, context);

    public static void InfoFormat(EngineObject? context, string format, object? arg1) => Logger.LogFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Info, context);

    public static void InfoFormat(EngineObject? context, string format, object? arg1, object? arg2) => Logger.LogFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Info, context);

    public static void InfoFormat(EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Info, context);

    /// <summary>
    /// With both given, the order is priority, context, format, whereas the plain overloads put
    /// message, priority and context in that order.
    /// </summary>
    public static void InfoFormat(uint priority, EngineObject? context, string format, params object?[] args) => Logger.LogFormat(new MessageArgs(format, args), priority, Severity.Info, context);

    public static void InfoFormat(uint priority, EngineObject? context, string format, object? arg1) => Logger.LogFormat(new MessageArgs(format, arg1), priority, Severity.Info, context);

    public static void InfoFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2) => Logger.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Info, context);

    public static void InfoFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Info, context);

    /// <summary>
    /// The severity is tested against the configuration's TypeFilter and then against the
    /// logTypeFilter of the matching category. A category built with EvaluateSeverityFilter(false,
    /// true, true) drops Info but takes this.
    /// </summary>
    public static void Warning(object? message) => Logger.Log(message, Logger.DefaultPriority, Severity.Warning);

    public static void Warning(object? message, uint priority) => Logger.Log(message, priority, Severity.Warning);

    public static void Warning(object? message, EngineObject? context) => Logger.Log(message, Logger.DefaultPriority, Severity.Warning, context);

    /// <summary>
    /// Priority and severity must both pass in a matching category; a high priority does not make
    /// up for a severity that is filtered out.
    /// </summary>
    public static void Warning(object? message, uint priority, EngineObject? context) => Logger.Log(message, priority, Severity.Warning, context);

    /// <summary>
    /// The builder runs inside this call, on the calling thread. An exception it throws reaches the
    /// caller, and outputs later in the list do not get the message.
    /// </summary>
    public static void Warning(Func<string> messageBuilder) => Logger.Log(messageBuilder, Logger.DefaultPriority, Severity.Warning);

    public static void Warning(Func<string> messageBuilder, uint priority) => Logger.Log(messageBuilder, priority, Severity.Warning);

    public static void Warning(Func<string> messageBuilder, EngineObject? context) => Logger.Log(messageBuilder, Logger.DefaultPriority, Severity.Warning, context);

    /// <summary>
    /// The builder may run more than once, as it is called anew for each configuration that takes
    /// the message, so it should have no side effects.
    /// </summary>
    public static void Warning(Func<string> messageBuilder, uint priority, EngineObject? context) => Logger.Log(messageBuilder, priority, Severity.Warning, context);

    /// <summary>
    /// Only the formatting is deferred. The arguments are evaluated and the MessageArgs is created
    /// even if no output takes the message, so costly arguments are better put in a builder.
    /// </summary>
    public static void WarningFormat(string format, params object?[] args) => Logger.LogFormat(new MessageArgs(format, args), Logger.DefaultPriority, Severity.Warning);

    public static void WarningFormat(string format, object? arg1) => Logger.LogFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Warning);

    public static void WarningFormat(string format, object? arg1, object? arg2) => Logger.LogFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Warning);

    public static void WarningFormat(string format, object? arg1, object? arg2, object? arg3) => Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Warning);

    /// <summary>
    /// An integer literal such as 2 converts to uint by itself, but an int variable needs a cast to
    /// bind as the priority.
    /// </summary>
    public static void WarningFormat(uint priority, string format, params object?[] args) => Logger.LogFormat(new MessageArgs(format, args), priority, Severity.Warning);

    public static void WarningFormat(uint priority, string format, object? arg1) => Logger.LogFormat(new MessageArgs(format, arg1), priority, Severity.Warning);

    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2) => Logger.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Warning);

    public static void WarningFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Warning);

    /// <summary>
    /// A call with just a context and a format binds here with an empty argument array.
    /// </summary>
    public static void WarningFormat(EngineObject? context, string format, params object?[] args) => Logger.LogFormat(new MessageArgs(format, args), Logger.DefaultPriority, Severity.Warning, context);

    public static void WarningFormat(EngineObject? context, string format, object? arg1) => Logger.LogFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Warning, context);

    public static void WarningFormat(EngineObject? context, string format, object? arg1, object? arg2) => Logger.LogFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Warning, context);

    public static void WarningFormat(EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Warning, context);

    /// <summary>
    /// The category is still that of the calling code, found from the stack; the context object's
    /// type has no influence on it.
    /// </summary>
    public static void WarningFormat(uint priority, EngineObject? context, string format, params object?[] args) => Logger.LogFormat(new MessageArgs(format, args), priority, Severity.Warning, context);

    public static void WarningFormat(uint priority, EngineObject? context, string format, object? arg1) => Logger.LogFormat(new MessageArgs(format, arg1), priority, Severity.Warning, context);

    public static void WarningFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2) => Logger.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Warning, context);

    public static void WarningFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Warning, context);

    /// <summary>
    /// Errors go through the same filters as the other severities, so a configuration or category
    /// without the Error bit drops them.
    /// </summary>
    public static void Error(object? message) => Logger.Log(message, Logger.DefaultPriority, Severity.Error);

    public static void Error(object? message, uint priority) => Logger.Log(message, priority, Severity.Error);

    public static void Error(object? message, EngineObject? context) => Logger.Log(message, Logger.DefaultPriority, Severity.Error, context);

    /// <summary>
    /// The call only reports: it neither throws because of its severity nor ends the caller's flow.
    /// </summary>
    public static void Error(object? message, uint priority, EngineObject? context) => Logger.Log(message, priority, Severity.Error, context);

    /// <summary>
    /// Captured variables are read before this call returns, so changing them afterwards does not
    /// alter the logged text.
    /// </summary>
    public static void Error(Func<string> messageBuilder) => Logger.Log(messageBuilder, Logger.DefaultPriority, Severity.Error);

    public static void Error(Func<string> messageBuilder, uint priority) => Logger.Log(messageBuilder, priority, Severity.Error);

    public static void Error(Func<string> messageBuilder, EngineObject? context) => Logger.Log(messageBuilder, Logger.DefaultPriority, Severity.Error, context);

    public static void Error(Func<string> messageBuilder, uint priority, EngineObject? context) => Logger.Log(messageBuilder, priority, Severity.Error, context);

    /// <summary>
    /// Any change to the Info or Warning format overloads belongs here too; the three families
    /// mirror each other and differ only in the severity they pass.
    /// </summary>
    public static void ErrorFormat(string format, params object?[] args) => Logger.LogFormat(new MessageArgs(format, args), Logger.DefaultPriority, Severity.Error);

    public static void ErrorFormat(string format, object? arg1) => Logger.LogFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Error);

    public static void ErrorFormat(string format, object? arg1, object? arg2) => Logger.LogFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Error);

    public static void ErrorFormat(string format, object? arg1, object? arg2, object? arg3) => Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Error);

    /// <summary>
    /// Each format overload calls Logger directly. A helper in another class would show up in the
    /// stack walk as the caller and give its own categories to the message.
    /// </summary>
    public static void ErrorFormat(uint priority, string format, params object?[] args) => Logger.LogFormat(new MessageArgs(format, args), priority, Severity.Error);

    public static void ErrorFormat(uint priority, string format, object? arg1) => Logger.LogFormat(new MessageArgs(format, arg1), priority, Severity.Error);

    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2) => Logger.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Error);

    public static void ErrorFormat(uint priority, string format, object? arg1, object? arg2, object? arg3) => Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Error);

    /// <summary>
    /// Priority 0 applies here, so a category that demands more drops the message whatever context
    /// comes with it.
    /// </summary>
    public static void ErrorFormat(EngineObject? context, string format, params object?[] args) => Logger.LogFormat(new MessageArgs(format, args), Logger.DefaultPriority, Severity.Error, context);

    public static void ErrorFormat(EngineObject? context, string format, object? arg1) => Logger.LogFormat(new MessageArgs(format, arg1), Logger.DefaultPriority, Severity.Error, context);

    public static void ErrorFormat(EngineObject? context, string format, object? arg1, object? arg2) => Logger.LogFormat(new MessageArgs(format, arg1, arg2), Logger.DefaultPriority, Severity.Error, context);

    public static void ErrorFormat(EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3), Logger.DefaultPriority, Severity.Error, context);

    /// <summary>
    /// Four or more arguments together with priority and context can only bind here.
    /// </summary>
    public static void ErrorFormat(uint priority, EngineObject? context, string format, params object?[] args) => Logger.LogFormat(new MessageArgs(format, args), priority, Severity.Error, context);

    public static void ErrorFormat(uint priority, EngineObject? context, string format, object? arg1) => Logger.LogFormat(new MessageArgs(format, arg1), priority, Severity.Error, context);

    public static void ErrorFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2) => Logger.LogFormat(new MessageArgs(format, arg1, arg2), priority, Severity.Error, context);

    public static void ErrorFormat(uint priority, EngineObject? context, string format, object? arg1, object? arg2, object? arg3) => Logger.LogFormat(new MessageArgs(format, arg1, arg2, arg3), priority, Severity.Error, context);

    /// <summary>
    /// Runs when the Logger property finds no finished logger. Threads that arrive together queue
    /// at Gate, and those that come after the first get the logger it made.
    /// </summary>
    private static Logger Create()
    {
        lock (Gate)
        {
            // Checked again under the lock, because another thread may have finished the creation
            // while this one waited.
            if (logger is not null)
                return logger;
            // A use of the facade from inside the creation itself sees the logger as built so far.
            if (constructingLogger is not null)
                return constructingLogger;

            // Set before any loader code can run, so that code asking IsCreated is told to write
            // to the engine console.
            isConstructing = true;
            try
            {
                var created = new Logger();
                // Stored before discovery, because loader constructors and output creation may
                // log. They then get this logger with the outputs added so far instead of starting
                // a second creation.
                constructingLogger = created;
                created.LoadOutputs(DiscoverLoaders());
                // Published last, so other threads do not see a logger whose outputs are still
                // being loaded.
                logger = created;
                return created;
            }
            finally
            {
                // Cleared on failure as well. If a loader threw, logger is still null and the next
                // use starts the creation again from the beginning.
                constructingLogger = null;
                isConstructing = false;
            }
        }
    }

    /// <summary>
    /// Creates one loader per type found, in the order the search returned them; that order carries
    /// over to Logger.Loaders.
    /// </summary>
    internal static List<ILoggerOutputConfigLoader> DiscoverLoaders()
    {
        // Only null leads to the scan. An empty result from the utility counts as an answer and
        // gives a logger without loaders.
        var loaderTypes = FindLoaderTypesThroughReflectionUtility() ?? ScanLoaderTypes();
        var loaders = new List<ILoggerOutputConfigLoader>();
        foreach (var type in loaderTypes)
        {
            // Types without a public parameterless constructor are passed over silently. An
            // exception from a constructor is not caught here and ends the creation.
            if (type.GetConstructor(Type.EmptyTypes) is not null)
                loaders.Add((ILoggerOutputConfigLoader)Activator.CreateInstance(type)!);
        }

        return loaders;
    }

    // Found by name so that the logger does not depend on the reflection utility.
    private static IEnumerable<Type>? FindLoaderTypesThroughReflectionUtility()
    {
        try
        {
            // Only assemblies already loaded are searched, and only the first match is tried; if
            // it lacks the type or the method, the null-conditional calls lead to null.
            var module = AppDomain.CurrentDomain.GetAssemblies()
                .FirstOrDefault(a => Array.IndexOf(ReflectionUtilityModuleNames, a.GetName().Name) >= 0);
            // The parameter list is part of the lookup, so an overload with other parameters is
            // not picked up by mistake.
            var method = module?.GetType(ReflectionUtilityTypeName)?.GetMethod(
                "GetInheritingTypes", BindingFlags.Public | BindingFlags.Static, [typeof(Type)]);
            if (method?.Invoke(null, [typeof(ILoggerOutputConfigLoader)]) is not IEnumerable<Type> types)
                return null;
            // Copied inside the try, so that a lazily evaluated sequence runs here, where its
            // type-loading errors are caught, and not later in DiscoverLoaders.
            return types.ToList();
        }
        catch (Exception e) when (e is TargetInvocationException or TypeLoadException or FileLoadException or FileNotFoundException or BadImageFormatException)
        {
            // The scan below stands in and says so.
            return null;
        }
    }

    /// <summary>
    /// The slower way: it goes through the types of each loaded assembly that is not on the ignore
    /// list.
    /// </summary>
    private static List<Type> ScanLoaderTypes()
    {
        // Goes straight to the engine console because the logger is still being created and has no
        // outputs yet.
        EngineConsole.Warning("Logger using internal implementation of ReflectionUtility. If Foundation module is not installed, ignore this warning. Otherwise report this warning to tech support - this may slow down SDK initialization.");
        var found = new List<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Tested before GetTypes, which is the expensive step, so an ignored assembly costs
            // only a name check.
            if (LoggerReflectionUtilityIgnoredAssemblies.IsIgnored(assembly.GetName().Name))
                continue;
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // Some types could not be loaded. The exception's array holds null in their
                // places, and OfType drops those, so loaders among the remaining types are still
                // found.
                types = e.Types.OfType<Type>().ToArray();
            }
            catch (NotSupportedException)
            {
                // A dynamic assembly lists no types.
                continue;
            }

            foreach (var type in types)
            {
                // Keeps concrete implementations only; interfaces and abstract classes could not
                // be instantiated in DiscoverLoaders.
                if (type.FullName is not null && !type.IsAbstract && !type.IsInterface
                    && type != typeof(ILoggerOutputConfigLoader) && typeof(ILoggerOutputConfigLoader).IsAssignableFrom(type))
                {
                    found.Add(type);
                }
            }
        }

        return found;
    }
}
