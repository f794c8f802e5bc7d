/*
 * Decides when the test runs, not at discovery, whether it can: RunAsync reads
 * VirtualDisplay.Shared, and the first case to do so opens the display for the process.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace WindowTestSupport;

/// <summary>One window test: skipped with the display's reason when there is none, else run as a skippable fact.</summary>
public sealed class WindowTestCase : SkippableFactTestCase
{
    [Obsolete("For the test runner's deserialization only.", error: true)]
    public WindowTestCase()
    {
    }

    /// <summary>
    /// Passing SkipException's name makes the base class report a test that throws it as skipped
    /// instead of failed.
    /// </summary>
    public WindowTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay methodDisplay, TestMethodDisplayOptions methodDisplayOptions, ITestMethod testMethod, object[]? testMethodArguments = null)
        : base([typeof(Xunit.SkipException).FullName!], diagnosticMessageSink, methodDisplay, methodDisplayOptions, testMethod, testMethodArguments)
    {
    }

    /// <summary>
    /// Given a reason, the xUnit runner reports the test as skipped without calling its method.
    /// </summary>
    public override Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
        VirtualDisplay.Shared.SkipReason is { } reason
            ? new XunitTestCaseRunner(this, DisplayName, reason, constructorArguments, TestMethodArguments, messageBus, aggregator, cancellationTokenSource).RunAsync()
            : base.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource);
}
