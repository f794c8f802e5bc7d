namespace Vantrel.Privacy;

/// <summary>How identifiers of the player's device appear in log lines: a short prefix and the length, never in clear.</summary>
internal static class IdentifierMask
{
    private const int VisiblePrefix = 4;

    public static string Mask(string? identifier) => identifier switch
    {
        null => "null",
        { Length: <= VisiblePrefix } => $"*** (length {identifier.Length})",
        _ => $"{identifier[..VisiblePrefix]}*** (length {identifier.Length})",
    };
}
