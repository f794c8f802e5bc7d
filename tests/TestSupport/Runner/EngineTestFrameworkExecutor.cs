/*
 * Starts a run of the selected test cases by handing them to EngineTestAssemblyRunner, the top of
 * the engine's runner chain.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport.Runner;

internal sealed class EngineTestFrameworkExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
    : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
{
    /// <summary>
    /// Returns void as the base demands, so the caller cannot await it; results arrive through
    /// executionMessageSink.
    /// </summary>
    protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
    {
        // Disposed only after the awaited run ends.
        using var runner = new EngineTestAssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
        await runner.RunAsync().ConfigureAwait(false);
    }
}
