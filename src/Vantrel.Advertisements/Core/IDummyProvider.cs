namespace Vantrel.Advertisements;

/// <summary>Marks test providers, which provider discovery skips unless the configuration allows them.</summary>
public interface IDummyProvider
{
}
