namespace Vantrel;

/// <summary>A node that can bring its stored data up to its current version.</summary>
public interface IVersionedConfigNode
{
    bool UpgradeVersion();
}
