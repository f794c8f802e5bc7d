/*
 * Turns each method marked with the window fact attribute into one WindowTestCase, leaving the
 * check for a display until the test runs.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace WindowTestSupport;

public sealed class WindowFactDiscoverer(IMessageSink diagnosticMessageSink) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        [new WindowTestCase(diagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod)];
}
