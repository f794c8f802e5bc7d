/*
 * Serves as a value key for a promoted app: Equals, both operators and GetHashCode rest on
 * bundleId and numericId alone, so values that differ only in name, idfv or advertisingIdentifier
 * count as the same app.
 */
namespace Vantrel.CrossPromo;

/// <summary>Names a promoted app for the ad filter; two are the same app when bundle id and numeric id agree.</summary>
public readonly struct AdFilterArgs : IAdFilterArgs, IEquatable<AdFilterArgs>
{
    private const int HashFactor = 19343;

    public readonly string? bundleId;
    public readonly string? numericId;
    public readonly string? advertisingIdentifier;
    public readonly string? idfv;
    public readonly string? name;

    public AdFilterArgs(string? bundleId, string? numericId, string? advertisingIdentifier, string? idfv, string? name)
    {
        this.bundleId = bundleId;
        this.numericId = numericId;
        this.advertisingIdentifier = advertisingIdentifier;
        this.idfv = idfv;
        this.name = name;
    }

    public string? BundleId => bundleId;

    public string? NumericId => numericId;

    public static bool operator ==(AdFilterArgs left, AdFilterArgs right) => left.Equals(right);

    public static bool operator !=(AdFilterArgs left, AdFilterArgs right) => !left.Equals(right);

    public bool Equals(AdFilterArgs other) =>
        string.Equals(bundleId, other.bundleId, StringComparison.Ordinal) && string.Equals(numericId, other.numericId, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is AdFilterArgs other && Equals(other);

    /// <summary>
    /// A null id hashes to 0 and makes the whole product 0, so values lacking either id share one
    /// hash and are told apart by Equals. Unchecked lets the product wrap instead of throwing on
    /// overflow.
    /// </summary>
    public override int GetHashCode() => unchecked(Hash(bundleId) * Hash(numericId) * HashFactor);

    private static int Hash(string? text) => text == null ? 0 : StringComparer.Ordinal.GetHashCode(text);
}
