/*
 * Heads the chain of runners that leads each collection through class, method and case down to the
 * engine's own invoker. It replaces just one step of xunit's assembly runner.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport.Runner;

/// <summary>xunit's assembly runner for assemblies that run their collections one after another, as every engine assembly does.</summary>
internal sealed class EngineTestAssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
    : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
{
    /// <summary>
    /// The copied aggregator carries earlier errors down but keeps this collection's own out of its
    /// siblings.
    /// </summary>
    protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
        new EngineTestCollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
}
