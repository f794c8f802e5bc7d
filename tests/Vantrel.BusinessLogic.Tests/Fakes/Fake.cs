using System.Globalization;
using System.Reflection;

namespace Vantrel.BusinessLogic.Tests.Fakes;

/// <summary>
/// A stand-in for any interface: each call is written to the journal as "prefix: Method arg arg", answers come from
/// <see cref="Answers"/> (by member name) or are the type's default, and event subscriptions are kept so that the
/// test can raise them and count them. Its class lives in a generated module, which the SDK's type scan skips, so a
/// fake service never joins an SDK start-up.
/// </summary>
public class Fake : DispatchProxy
{
    private readonly Dictionary<string, Delegate?> handlers = new(StringComparer.Ordinal);

    public Journal Journal { get; private set; } = new();

    public string Prefix { get; private set; } = "";

    /// <summary>
    /// Answers by member name ("get_State", "GetAdUnitController"): a value, or a function of the called method and its
    /// arguments. A property's setter stores the getter's answer.
    /// </summary>
    public Dictionary<string, object?> Answers { get; } = new(StringComparer.Ordinal);

    public static T Create<T>(Journal journal, string prefix)
        where T : class
    {
        var proxy = Create<T, Fake>();
        var fake = Of(proxy);
        fake.Journal = journal;
        fake.Prefix = prefix;
        return proxy;
    }

    public static Fake Of(object proxy) => (Fake)proxy;

    public int Subscribers(string eventName) => handlers.GetValueOrDefault(eventName)?.GetInvocationList().Length ?? 0;

    public void ClearHandlers() => handlers.Clear();

    public void Raise(string eventName, params object?[] args) => handlers.GetValueOrDefault(eventName)?.DynamicInvoke(args);

    public static string Format(object? value) => value switch
    {
        null => "null",
        string text => text,
        IEnumerable<KeyValuePair<string, object?>> pairs => "{" + string.Join(", ", pairs.Select(p => p.Key + "=" + Format(p.Value))) + "}",
        IEnumerable<KeyValuePair<string, string>> pairs => "{" + string.Join(", ", pairs.Select(p => p.Key + "=" + p.Value)) + "}",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(targetMethod);
        args ??= [];
        var name = targetMethod.Name;
        if (name.StartsWith("add_", StringComparison.Ordinal))
        {
            handlers[name[4..]] = Delegate.Combine(handlers.GetValueOrDefault(name[4..]), (Delegate?)args[0]);
            return null;
        }

        if (name.StartsWith("remove_", StringComparison.Ordinal))
        {
            handlers[name[7..]] = Delegate.Remove(handlers.GetValueOrDefault(name[7..]), (Delegate?)args[0]);
            return null;
        }

        if (name.StartsWith("set_", StringComparison.Ordinal))
        {
            Answers["get_" + name[4..]] = args[0];
            return null;
        }

        if (Answers.TryGetValue(name, out var answer))
            return answer is Func<MethodInfo, object?[], object?> compute ? compute(targetMethod, args) : answer;
        if (!name.StartsWith("get_", StringComparison.Ordinal))
            Journal.Add(Prefix + ": " + string.Join(" ", [name, .. args.Select(Format)]));
        var returns = targetMethod.ReturnType;
        return returns.IsValueType && returns != typeof(void) ? Activator.CreateInstance(returns) : null;
    }
}
