using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Vantrel.Advertisements.Tests.Support;

/// <summary>
/// Stands a plain object in for an interface: each call goes to the object's member of the same name and parameter
/// types, or answers the default. Its class lives in a generated module, which the SDK's service scan skips.
/// </summary>
public class Stand : DispatchProxy
{
    private object target = new();

    public static T For<T>(object target)
        where T : class
    {
        var proxy = Create<T, Stand>();
        ((Stand)(object)proxy).target = target;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(targetMethod);
        var parameters = targetMethod.GetParameters().Select(p => p.ParameterType).ToArray();
        var found = target.GetType().GetMethod(targetMethod.Name, parameters);
        if (found is null)
            return targetMethod.ReturnType.IsValueType && targetMethod.ReturnType != typeof(void) ? Activator.CreateInstance(targetMethod.ReturnType) : null;
        try
        {
            return found.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }
}
