using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport.Runner;

/// <summary>
/// The test framework of the assemblies that run the engine: xunit's own, but a test whose class made an engine
/// host in its constructor runs its body on the engine's main-thread context (see <see cref="EngineTestInvoker"/>).
/// </summary>
public sealed class EngineTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    public const string TypeName = "TestSupport.Runner.EngineTestFramework";

    public const string AssemblyName = "TestSupport";

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new EngineTestFrameworkExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);
}
