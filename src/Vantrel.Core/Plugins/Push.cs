namespace Vantrel.Plugins;

/// <summary>A push notification as the plugins contract hands it over.</summary>
public sealed class Push
{
    public string Title { get; init; } = "";

    public string Body { get; init; } = "";

    public IReadOnlyDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();
}
