using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Vantrel.TesterGUI.Tests.Support;

/// <summary>
/// A module service made at run time, so that the SDK's start-up never finds it among this assembly's types: each
/// call goes to the backing object's public member of the same name and parameter types (its properties and
/// events included).
/// </summary>
internal class ServiceFake : DispatchProxy
{
    private object _backing = new();

    public static TService Create<TService>(object backing) where TService : class
    {
        var service = Create<TService, ServiceFake>();
        ((ServiceFake)(object)service)._backing = backing;
        return service;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(targetMethod);
        var parameters = targetMethod.GetParameters().Select(p => p.ParameterType).ToArray();
        var method = _backing.GetType().GetMethod(targetMethod.Name, parameters)
            ?? throw new NotSupportedException(_backing.GetType().Name + " has no " + targetMethod.Name);
        try
        {
            return method.Invoke(_backing, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
