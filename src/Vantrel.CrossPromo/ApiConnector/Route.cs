using System.Text.RegularExpressions;

namespace Vantrel.CrossPromo.ApiConnector;

/// <summary>A route template: every word in braces is replaced by the parameter stored under that braced word.</summary>
public partial class Route
{
    public Route(string pattern)
        : this(pattern, new Dictionary<string, string>(StringComparer.Ordinal))
    {
    }

    public Route(string pattern, Dictionary<string, string> parameters)
    {
        Pattern = pattern;
        Parameters = parameters;
    }

    public string Pattern { get; }

    /// <summary>Keyed by the placeholder with its braces, for example "{productId}".</summary>
    public Dictionary<string, string> Parameters { get; }

    /// <exception cref="KeyNotFoundException">A placeholder has no parameter.</exception>
    public string Build() => Placeholder().Replace(Pattern, match => Parameters[match.Value]);

    public override string ToString() => Build();

    [GeneratedRegex(@"\{\w+\}", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 1000)]
    private static partial Regex Placeholder();
}
