using System.Net;
using System.Net.Sockets;

namespace Vantrel.CrossPromo;

/// <summary>
/// Which hosts cross-promotion may talk to. Queries carry the advertising identifier, so their server must be
/// https or on this machine; tracking fetches are named by a server, so they may not reach the local network or
/// the link-local range (cloud metadata and the like) unless they stay on this machine.
/// </summary>
public static class ServerAddressRule
{
    /// <summary>An absolute https address, or an http one whose host is on the loopback interface.</summary>
    public static bool IsHttpsOrLoopback(Uri? address) =>
        address is { IsAbsoluteUri: true }
        && (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && IsLoopback(address)));

    /// <summary>Whether the address names this machine: "localhost" or a loopback address.</summary>
    public static bool IsLoopback(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return address.IsLoopback || (IPAddress.TryParse(address.DnsSafeHost, out var ip) && IsLoopback(ip));
    }

    /// <summary>Private, shared, link-local, site-local or unspecified: a range a tracking fetch may not reach.</summary>
    public static bool IsLocalNetwork(IPAddress address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            var bytes = address.GetAddressBytes();
            return bytes[0] switch
            {
                0 or 10 => true,
                100 => bytes[1] is >= 64 and < 128,
                169 => bytes[1] == 254,
                172 => bytes[1] is >= 16 and < 32,
                192 => bytes[1] == 168,
                _ => false,
            };
        }

        return address.IsIPv6LinkLocal || address.IsIPv6SiteLocal || address.IsIPv6UniqueLocal || address.Equals(IPAddress.IPv6Any);
    }

    /// <summary>
    /// Whether a tracking fetch may go to the address: every address its host stands for is either on the loopback
    /// interface or outside the local ranges. A host that does not resolve is left to the fetch to fail.
    /// </summary>
    public static Task<bool> IsAllowedTrackingTargetAsync(Uri address) => IsAllowedTrackingTargetAsync(address, Dns.GetHostAddressesAsync);

    /// <summary>As <see cref="IsAllowedTrackingTargetAsync(Uri)"/>, with the host's addresses from <paramref name="resolve"/>.</summary>
    internal static async Task<bool> IsAllowedTrackingTargetAsync(Uri address, Func<string, CancellationToken, Task<IPAddress[]>> resolve)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (IsLoopback(address))
            return true;
        if (IPAddress.TryParse(address.DnsSafeHost, out var literal))
            return IsAllowedTrackingAddress(literal);
        IPAddress[] resolved;
        try
        {
            resolved = await resolve(address.DnsSafeHost, CancellationToken.None);
        }
        catch (SocketException)
        {
            return true;
        }

        return resolved.All(IsAllowedTrackingAddress);
    }

    /// <summary>Whether a tracking fetch may connect to the address: on the loopback interface or outside the local ranges.</summary>
    internal static bool IsAllowedTrackingAddress(IPAddress address) => IsLoopback(address) || !IsLocalNetwork(address);

    private static bool IsLoopback(IPAddress address) =>
        IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);
}
