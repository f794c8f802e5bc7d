/*
 * Describes one configured resource, looked up by identifier, with a single default variant or
 * several listed ones.
 */
namespace Vantrel.Assets;

public sealed class AssetsResource
{
    public string identifier = "";

    /// <summary>Used when <see cref="variants"/> is empty.</summary>
    public AssetsResourceVariant defaultVariant = new();

    public List<AssetsResourceVariant> variants = [];

    public bool HasVariants => variants.Count > 0;
}
