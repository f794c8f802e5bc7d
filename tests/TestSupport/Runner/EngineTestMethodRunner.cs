using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport.Runner;

/// <summary>
/// Runs xunit's own facts and theories through the engine's test runner; other kinds of test case (skippable ones,
/// window tests, data rows that were skipped or failed to load) run their own way.
/// </summary>
internal sealed class EngineTestMethodRunner : XunitTestMethodRunner
{
    private readonly IMessageSink _diagnosticMessageSink;
    private readonly object[] _constructorArguments;

    public EngineTestMethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, object[] constructorArguments)
        : base(testMethod, @class, method, testCases, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource, constructorArguments)
    {
        _diagnosticMessageSink = diagnosticMessageSink;
        _constructorArguments = constructorArguments;
    }

    protected override Task<RunSummary> RunTestCaseAsync(IXunitTestCase testCase)
    {
        var type = testCase.GetType();
        if (type == typeof(XunitTestCase))
            return new EngineTestCaseRunner(testCase, testCase.DisplayName, testCase.SkipReason, _constructorArguments, testCase.TestMethodArguments, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource).RunAsync();
        if (type == typeof(XunitTheoryTestCase))
            return new EngineTheoryTestCaseRunner(testCase, testCase.DisplayName, testCase.SkipReason, _constructorArguments, _diagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource).RunAsync();
        return base.RunTestCaseAsync(testCase);
    }
}
