using Xunit.Sdk;

namespace WindowTestSupport;

/// <summary>
/// A test that draws in a window: it runs on <see cref="VirtualDisplay.Shared"/> and is skipped with the reason
/// when there is no display. Inside it, <c>Skip.If</c> skips as in a skippable fact (say, for a missing extension).
/// </summary>
[XunitTestCaseDiscoverer("WindowTestSupport.WindowFactDiscoverer", "WindowTestSupport")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute;
