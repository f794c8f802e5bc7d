using Vantrel.Advertisements;

namespace Vantrel.TesterGUI.Tests.Advertisements;

/// <summary>A result type that no controller serves.</summary>
public interface IUnservedAdResult : IAdResult
{
}
