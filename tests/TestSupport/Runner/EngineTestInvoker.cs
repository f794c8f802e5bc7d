using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Threading;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport.Runner;

/// <summary>
/// xunit's invoker, except where the test's constructor made the calling thread the engine's main thread (a host
/// started there): xunit wraps the thread's context in a counting one of its own for the body and, once a body that
/// returns nothing has returned, waits until everything posted through that wrapper has run. Whatever the body or its
/// frames began would post its continuations through the wrapper into the main-thread queue, and one that came after
/// the last frame was never pumped, so the runner waited for ever. Such a body runs on the engine's context itself, as
/// a body that starts its host does: its continuations go to the queue uncounted, and what is still queued when the
/// test ends is dropped with the engine run.
/// </summary>
public sealed class EngineTestInvoker(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, MethodInfo testMethod, object[] testMethodArguments, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    : XunitTestInvoker(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, beforeAfterAttributes, aggregator, cancellationTokenSource)
{
    private bool _bodyOnEngineContext;

    /// <summary>True for a body that returns nothing: the only kind xunit waits for through its counting context.</summary>
    private bool IsPlainMethod => TestMethod.ReturnType == typeof(void) && TestMethod.GetCustomAttribute<AsyncStateMachineAttribute>() is null;

    protected override Task<decimal> InvokeTestMethodAsync(object testClassInstance)
    {
        _bodyOnEngineContext = IsPlainMethod && SynchronizationContext.Current == MainThread.Context && MainThread.IsMainThread;
        return base.InvokeTestMethodAsync(testClassInstance);
    }

    protected override object CallTestMethod(object testClassInstance)
    {
        if (_bodyOnEngineContext) SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        return base.CallTestMethod(testClassInstance);
    }
}
