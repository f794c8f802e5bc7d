using Xunit.Sdk;

namespace WindowTestSupport;

/// <summary>A table of window tests: each row as a <see cref="WindowFactAttribute"/> test.</summary>
[XunitTestCaseDiscoverer("WindowTestSupport.WindowTheoryDiscoverer", "WindowTestSupport")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute;
