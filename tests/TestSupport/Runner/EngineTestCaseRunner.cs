/*
 * Makes a plain fact, or a theory row that already has its arguments, run through
 * EngineTestRunner. EngineTestMethodRunner picks it for cases whose exact type is XunitTestCase.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport.Runner;

internal sealed class EngineTestCaseRunner(IXunitTestCase testCase, string displayName, string skipReason, object[] constructorArguments, object[] testMethodArguments, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    : XunitTestCaseRunner(testCase, displayName, skipReason, constructorArguments, testMethodArguments, messageBus, aggregator, cancellationTokenSource)
{
    /// <summary>
    /// The base calls this factory when it runs the case, so skip reason, attributes and aggregator
    /// must be passed on unchanged.
    /// </summary>
    protected override XunitTestRunner CreateTestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
        new EngineTestRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes, aggregator, cancellationTokenSource);
}
