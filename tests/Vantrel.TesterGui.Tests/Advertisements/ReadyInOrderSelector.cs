using Vantrel.Advertisements;
using Vantrel.Advertisements.Selectors;

namespace Vantrel.TesterGUI.Tests.Advertisements;

/// <summary>The first-ready choice under a name of these tests: the configuration moves the built-in one's rows to the pattern selector.</summary>
public class ReadyInOrderSelector<T> : FirstReadySelector<T>
    where T : IAdResult
{
}
