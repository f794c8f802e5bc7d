/*
 * Runs a theory as one test case that reads its rows only while running. RunAsync asks
 * VirtualDisplay.Shared first, which opens the display if no earlier test did.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace WindowTestSupport;

/// <summary>A window theory whose rows are found at run time: skipped as a whole when there is no display.</summary>
public sealed class WindowTheoryTestCase : SkippableTheoryTestCase
{
    [Obsolete("For the test runner's deserialization only.", error: true)]
    public WindowTheoryTestCase()
    {
    }

    /// <summary>
    /// A row that throws SkipException, as Skip.If does, counts as skipped rather than failed.
    /// </summary>
    public WindowTheoryTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay methodDisplay, TestMethodDisplayOptions methodDisplayOptions, ITestMethod testMethod)
        : base([typeof(Xunit.SkipException).FullName!], diagnosticMessageSink, methodDisplay, methodDisplayOptions, testMethod)
    {
    }

    /// <summary>
    /// The theory runner reads the data rows itself, so unlike the runner of a single test it is
    /// given no method arguments.
    /// </summary>
    public override Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
        VirtualDisplay.Shared.SkipReason is { } reason
            ? new XunitTheoryTestCaseRunner(this, DisplayName, reason, constructorArguments, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource).RunAsync()
            : base.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource);
}
