using Vantrel.Advertisements;

namespace Vantrel.TesterGUI.Tests.Advertisements;

/// <summary>A unit of these tests: its result type carries no unit name.</summary>
public interface IProbeAdResult : IAdResult
{
}
