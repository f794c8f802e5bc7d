using System.Collections.Concurrent;
using System.Reflection;
using Engine.Logging;

namespace Engine;

/// <summary>
/// Messages by name, the way native code reaches engine objects: it names the object and the method and
/// passes at most one argument. Main thread only.
/// </summary>
public static class Messages
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> MethodsByName = new();

    /// <summary>Sends to the first active object named <paramref name="objectName"/>; false when there is none or nothing received it.</summary>
    public static bool Send(string objectName, string methodName, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(objectName);
        var target = GameObject.Find(objectName);
        if (target is null)
        {
            Debug.LogWarning($"A message '{methodName}' was sent to no object: no active object is named '{objectName}'.");
            return false;
        }
        return Send(target, methodName, argument) > 0;
    }

    /// <summary>Calls the method on every component of <paramref name="target"/> that has one fitting the argument; returns how many did.</summary>
    public static int Send(GameObject target, string methodName, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrWhiteSpace(methodName);
        var received = 0;
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var method = Find(component.GetType(), methodName, argument);
            if (method is null) continue;
            received++;
            try
            {
                method.Invoke(component, method.GetParameters().Length == 0 ? [] : [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Debug.LogException(new HookException($"the message '{methodName}' to '{target.Name}'", e.InnerException));
            }
        }
        if (received == 0)
            Debug.LogError($"SendMessage {methodName} has no receiver on '{target.Name}'.");
        return received;
    }

    private static MethodInfo? Find(Type type, string methodName, object? argument)
    {
        var candidates = MethodsByName.GetOrAdd((type, methodName), key =>
            key.Item1.GetMethods(InstanceMethods).Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1).ToArray());
        MethodInfo? withoutParameter = null;
        foreach (var method in candidates)
        {
            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                withoutParameter = method;
                continue;
            }
            var parameterType = parameters[0].ParameterType;
            if (argument is null ? !parameterType.IsValueType : parameterType.IsInstanceOfType(argument)) return method;
        }
        return withoutParameter;
    }
}
