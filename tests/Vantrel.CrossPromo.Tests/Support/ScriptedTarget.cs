using System.Reflection;

namespace Vantrel.CrossPromo.Tests.Support;

/// <summary>
/// A click or impression target made at run time, so the service's own search for targets never finds it: it
/// answers with its priority, records each call under its name and runs the given script for every execute call.
/// </summary>
public class ScriptedTarget : DispatchProxy
{
    private int priority;
    private string name = "";
    private List<string> calls = [];
    private Func<object?[], Task<bool>> script = _ => Task.FromResult(false);

    /// <summary>A target whose execute calls get their arguments in interface order.</summary>
    public static T Create<T>(int priority, string name, List<string> calls, Func<object?[], Task<bool>> script)
        where T : class
    {
        var target = Create<T, ScriptedTarget>();
        var scripted = (ScriptedTarget)(object)target;
        scripted.priority = priority;
        scripted.name = name;
        scripted.calls = calls;
        scripted.script = script;
        return target;
    }

    /// <summary>The script of an outcome: "true", "false" or "throw".</summary>
    public static Func<object?[], Task<bool>> Outcome(string outcome) => outcome switch
    {
        "true" => _ => Task.FromResult(true),
        "false" => _ => Task.FromResult(false),
        _ => _ => throw new InvalidOperationException("scripted failure"),
    };

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        switch (targetMethod?.Name)
        {
            case "get_Priority":
                return priority;
            case "Initialize" or "Deinitialize":
                calls.Add(name + " " + targetMethod.Name);
                return null;
            default:
                calls.Add(name);
                return script(args ?? []);
        }
    }
}
