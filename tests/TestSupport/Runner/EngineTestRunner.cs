/*
 * Ends the runner chain by swapping xunit's invoker for EngineTestInvoker, which chooses the
 * context of the test body.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport.Runner;

internal sealed class EngineTestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    : XunitTestRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes, aggregator, cancellationTokenSource)
{
    /// <summary>
    /// Passes on the aggregator it is given, not the inherited property: the base reads this one
    /// afterwards to decide whether the test failed.
    /// </summary>
    protected override Task<decimal> InvokeTestMethodAsync(ExceptionAggregator aggregator) =>
        new EngineTestInvoker(Test, MessageBus, TestClass, ConstructorArguments, TestMethod, TestMethodArguments, BeforeAfterAttributes, aggregator, CancellationTokenSource).RunAsync();
}
