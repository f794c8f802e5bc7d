namespace Vantrel.CrossPromo;

/// <summary>A tracking fetch was about to connect to the local network, which it may not reach.</summary>
internal sealed class LocalNetworkRefusedException(string host)
    : IOException($"a tracking address on the local network was refused: {host}");
