namespace Vantrel.Advertisements;

/// <summary>Marks selector types.</summary>
public interface ISelectorMarker
{
}
