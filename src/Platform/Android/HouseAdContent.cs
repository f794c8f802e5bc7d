using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Platform.Android;

/// <summary>
/// What a web view would show, read without an HTML engine: the host page's title, the creative's asset from
/// the content JSON ("$asset_path_0$"), the apps a more-games page names and those it was told are installed.
/// </summary>
public sealed partial class HouseAdContent
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

    private HouseAdContent(string title, string? assetPath, IReadOnlyList<string> apps, IReadOnlyList<string> installed, bool pageFound)
    {
        Title = title;
        AssetPath = assetPath;
        Apps = apps;
        Installed = installed;
        PageFound = pageFound;
    }

    public string Title { get; }

    /// <summary>Local path of the creative's picture or video, when the content names one.</summary>
    public string? AssetPath { get; }

    public bool AssetIsImage => AssetPath is not null && ImageExtensions.Contains(Path.GetExtension(AssetPath).ToLowerInvariant());

    /// <summary>Package names the page lists, in page order.</summary>
    public IReadOnlyList<string> Apps { get; }

    /// <summary>Package names the app says are installed ("$whitelist_0$").</summary>
    public IReadOnlyList<string> Installed { get; }

    /// <summary>Whether the host page exists; a web view without its page fails to show.</summary>
    public bool PageFound { get; }

    public static HouseAdContent Read(string? hostPagePath, string? contentJson)
    {
        var content = ParseContent(contentJson);
        var page = ReadPage(hostPagePath);
        var title = page is null ? null : TitlePattern().Match(page) is { Success: true } m ? WebUtility.HtmlDecode(m.Groups["title"].Value).Trim() : null;
        if (string.IsNullOrEmpty(title)) title = hostPagePath is null ? "House ad" : Path.GetFileNameWithoutExtension(hostPagePath);
        var apps = page is null ? [] : PackagePattern().Matches(page).Select(x => x.Groups["package"].Value).Distinct(StringComparer.Ordinal).ToArray();
        return new HouseAdContent(title, AssetOf(content), apps, Whitelist(content), page is not null);
    }

    private static JsonObject ParseContent(string? contentJson)
    {
        if (string.IsNullOrWhiteSpace(contentJson)) return [];
        try
        {
            return JsonNode.Parse(contentJson) as JsonObject ?? [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    private static string? ReadPage(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var local = path.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(path).LocalPath : path;
        try
        {
            return File.Exists(local) ? File.ReadAllText(local) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? AssetOf(JsonObject content)
    {
        if (content["$asset_path_0$"] is not JsonValue value || !value.TryGetValue<string>(out var text) || text.Length == 0) return null;
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : text;
    }

    private static string[] Whitelist(JsonObject content)
    {
        var node = content["$whitelist_0$"];
        if (node is JsonValue value && value.TryGetValue<string>(out var text))
        {
            try
            {
                node = JsonNode.Parse(text);
            }
            catch (JsonException)
            {
                return text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            }
        }
        return node is JsonArray array ? array.Select(a => a?.ToString() ?? "").Where(a => a.Length > 0).ToArray() : [];
    }

    [GeneratedRegex("<title[^>]*>(?<title>.*?)</title>", RegexOptions.IgnoreCase | RegexOptions.Singleline | RegexOptions.ExplicitCapture, matchTimeoutMilliseconds: 1000)]
    private static partial Regex TitlePattern();

    /// <summary>A quoted reverse-domain package name, as pages list their apps.</summary>
    [GeneratedRegex("[\"'](?<package>[a-z][a-z0-9_]*(\\.[a-z][a-z0-9_]*){2,})[\"']", RegexOptions.ExplicitCapture, matchTimeoutMilliseconds: 1000)]
    private static partial Regex PackagePattern();
}
