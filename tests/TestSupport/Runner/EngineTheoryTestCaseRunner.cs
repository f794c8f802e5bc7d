/*
 * Runs theories whose data rows are read during the run, not at discovery. EngineTestMethodRunner
 * picks it for cases whose exact type is XunitTheoryTestCase.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport.Runner;

internal sealed class EngineTheoryTestCaseRunner(IXunitTestCase testCase, string displayName, string skipReason, object[] constructorArguments, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    : XunitTheoryTestCaseRunner(testCase, displayName, skipReason, constructorArguments, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource)
{
    /// <summary>
    /// Called by the base for each data row it loads, with that row's arguments. Without this
    /// override those rows would get xunit's own invoker, unlike rows run through
    /// EngineTestCaseRunner.
    /// </summary>
    protected override XunitTestRunner CreateTestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
        new EngineTestRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes, aggregator, cancellationTokenSource);
}
