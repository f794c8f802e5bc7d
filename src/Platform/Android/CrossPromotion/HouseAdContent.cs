using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;
using Platform.Device;

namespace Platform.Android.CrossPromotion;

/// <summary>
/// What a web view shows, read without an HTML engine. A page describes itself in a JSON block
/// (<c>&lt;script type="application/json" id="house-ad"&gt;</c>) that is read as data and never run: "title",
/// "color", "button", "rewardSeconds" and, on a split or more-games page, "apps" (each with "id", "label" and "links" holding
/// "click" and "impression" URLs). The content JSON's text pairs fill the placeholders of the block's texts, and its
/// "$asset_path_0$" names the creative. A page is read only from a file inside the data directory of at most
/// <see cref="MaximumPageBytes"/>; one that cannot be read, or whose block is not such an object, is not shown.
/// </summary>
public sealed partial class HouseAdContent
{
    public const int MaximumPageBytes = 256 * 1024;
    public const double DefaultRewardSeconds = 5;
    public const string DefaultButtonLabel = "Install";
    public const string AssetKey = "$asset_path_0$";
    private const string InstalledKey = "$whitelist_0$";

    private HouseAdContent()
    {
    }

    /// <summary>Whether the web view can show the page; a page it cannot read reports "shown" false.</summary>
    public bool IsReadable => Problem is null;

    /// <summary>Why the page cannot be shown; null when it can.</summary>
    public string? Problem { get; private init; }

    public string Title { get; private init; } = "House ad";

    public Color Color { get; private init; } = DeviceUi.Primary;

    public string ButtonLabel { get; private init; } = DefaultButtonLabel;

    /// <summary>How long a rewarded page must stay open before closing it earns the reward.</summary>
    public double RewardSeconds { get; private init; } = DefaultRewardSeconds;

    /// <summary>Local path of the creative's picture or video, when the content names one.</summary>
    public string? AssetPath { get; private init; }

    /// <summary>The apps the page promotes, in page order: a split page's tiles, or the games of a more-games page.</summary>
    public IReadOnlyList<HouseAdApp> Apps { get; private init; } = [];

    /// <summary>Package names the app says are installed ("$whitelist_0$").</summary>
    public IReadOnlyList<string> Installed { get; private init; } = [];

    public static HouseAdContent Read(HouseAdKind kind, string? hostPagePath, string? contentJson, string dataDirectory)
    {
        var content = ParseContent(contentJson);
        var assetPath = AssetOf(content);
        var installed = Whitelist(content);
        if (!SandboxedFile.TryRead(hostPagePath, dataDirectory, MaximumPageBytes, out var bytes, out var problem))
            return new HouseAdContent { Problem = problem, AssetPath = assetPath, Installed = installed };
        try
        {
            return Describe(kind, Encoding.UTF8.GetString(bytes), Path.GetFileNameWithoutExtension(hostPagePath!), content, assetPath, installed);
        }
        catch (RegexMatchTimeoutException)
        {
            return new HouseAdContent { Problem = "the page is too involved to read", AssetPath = assetPath, Installed = installed };
        }
    }

    /// <summary>Reads a sample page of every kind, so that the reading code is compiled before a page is shown.</summary>
    internal static void Rehearse()
    {
        const string page = """<html><head><title>Sample</title><script type="application/json" id="house-ad">{"title": "Sample", "color": "#1E6F8C", "apps": [{"name": "Sample", "package": "com.example.sample"}]}</script></head><body>"com.example.sample"</body></html>""";
        var content = ParseContent("""{"$asset_path_0$": "file:///sample.png", "$whitelist_0$": "com.example.sample", "$platform_name$": "googlePlay"}""");
        foreach (var kind in Enum.GetValues<HouseAdKind>())
            Describe(kind, page, "sample", content, AssetOf(content), Whitelist(content));
    }

    private static HouseAdContent Describe(HouseAdKind kind, string page, string fileName, JsonObject content, string? assetPath, string[] installed)
    {
        var pageTitle = TitlePattern().Match(page) is { Success: true } m ? WebUtility.HtmlDecode(m.Groups["title"].Value).Trim() : "";
        var title = pageTitle.Length > 0 ? pageTitle : fileName;
        var blockText = Block(page);
        if (blockText is null)
        {
            var apps = kind == HouseAdKind.MoreGames ? QuotedPackages(page) : [];
            return new HouseAdContent { Title = title, AssetPath = assetPath, Apps = apps, Installed = installed };
        }
        JsonObject? block;
        try
        {
            block = JsonNode.Parse(blockText) as JsonObject;
        }
        catch (JsonException e)
        {
            return new HouseAdContent { Problem = "its description is not JSON: " + e.Message, AssetPath = assetPath, Installed = installed };
        }
        if (block is null)
            return new HouseAdContent { Problem = "its description is not a JSON object", AssetPath = assetPath, Installed = installed };
        var fill = Filler(content);
        string? blockTitle = null, colorText = null, button = null;
        double? rewardSeconds = null;
        HouseAdApp[]? promoted = null;
        var problem = Text(block, "title", fill, out blockTitle)
            ?? Text(block, "color", fill, out colorText)
            ?? Text(block, "button", fill, out button)
            ?? Seconds(block, "rewardSeconds", out rewardSeconds)
            ?? AppsOf(block, fill, out promoted);
        var color = DeviceUi.Primary;
        if (problem is null && colorText is not null && !Color.TryParseHex(colorText, out color))
            problem = $"its colour \"{colorText}\" is not #RRGGBB";
        if (problem is not null)
            return new HouseAdContent { Problem = problem, AssetPath = assetPath, Installed = installed };
        return new HouseAdContent
        {
            Title = string.IsNullOrWhiteSpace(blockTitle) ? title : blockTitle,
            Color = color,
            ButtonLabel = string.IsNullOrWhiteSpace(button) ? DefaultButtonLabel : button,
            RewardSeconds = rewardSeconds ?? DefaultRewardSeconds,
            AssetPath = assetPath,
            Apps = promoted ?? (kind == HouseAdKind.MoreGames ? QuotedPackages(page) : []),
            Installed = installed,
        };
    }

    /// <summary>The text of the page's first house-ad data block, or null when it has none.</summary>
    private static string? Block(string page)
    {
        foreach (Match script in ScriptPattern().Matches(page))
        {
            var attributes = script.Groups["attributes"].Value;
            if (BlockIdPattern().IsMatch(attributes) && JsonTypePattern().IsMatch(attributes)) return script.Groups["body"].Value;
        }
        return null;
    }

    /// <summary>Replaces the content's placeholders ("$platform_name$" and the like) in a text of the page.</summary>
    private static Func<string, string> Filler(JsonObject content)
    {
        var pairs = content
            .Where(p => p.Key.Length > 0 && p.Value is JsonValue value && value.GetValueKind() == JsonValueKind.String)
            .Select(p => (p.Key, Value: p.Value!.GetValue<string>()))
            .ToArray();
        return text => pairs.Aggregate(text, (filled, pair) => filled.Replace(pair.Key, pair.Value, StringComparison.Ordinal));
    }

    /// <summary>Reads an optional text member; the problem when it is there but not a text.</summary>
    private static string? Text(JsonObject block, string name, Func<string, string> fill, out string? value)
    {
        value = null;
        var node = block[name];
        if (node is null) return null;
        if (node is not JsonValue text || text.GetValueKind() != JsonValueKind.String) return $"its \"{name}\" is not a text";
        value = fill(text.GetValue<string>());
        return null;
    }

    private static string? Seconds(JsonObject block, string name, out double? value)
    {
        value = null;
        var node = block[name];
        if (node is null) return null;
        if (node is not JsonValue number || number.GetValueKind() != JsonValueKind.Number ||
            !number.TryGetValue<double>(out var seconds) || !(seconds >= 0) || double.IsInfinity(seconds))
            return $"its \"{name}\" is not a number of seconds";
        value = seconds;
        return null;
    }

    private static string? AppsOf(JsonObject block, Func<string, string> fill, out HouseAdApp[]? apps)
    {
        apps = null;
        var node = block["apps"];
        if (node is null) return null;
        if (node is not JsonArray array) return "its \"apps\" is not a list";
        var read = new List<HouseAdApp>();
        foreach (var entry in array)
        {
            if (entry is not JsonObject app) return "an entry of its \"apps\" is not an object";
            string? id = null, label = null;
            var problem = Text(app, "id", fill, out id) ?? Text(app, "label", fill, out label);
            if (problem is not null) return problem;
            if (string.IsNullOrWhiteSpace(id)) return "an entry of its \"apps\" has no \"id\"";
            string[] click = [], impression = [];
            if (app["links"] is { } links)
            {
                if (links is not JsonObject byEvent) return $"the \"links\" of {id} are not an object";
                problem = Links(byEvent, "click", fill, out click) ?? Links(byEvent, "impression", fill, out impression);
                if (problem is not null) return $"the \"links\" of {id}: {problem}";
            }
            read.Add(new HouseAdApp(id, string.IsNullOrWhiteSpace(label) ? id : label, click, impression));
        }
        apps = read.ToArray();
        return null;
    }

    private static string? Links(JsonObject links, string name, Func<string, string> fill, out string[] urls)
    {
        urls = [];
        var node = links[name];
        if (node is null) return null;
        if (node is not JsonArray array || array.Any(u => u is not JsonValue url || url.GetValueKind() != JsonValueKind.String))
            return $"\"{name}\" is not a list of texts";
        urls = array.Select(u => fill(u!.GetValue<string>())).ToArray();
        return null;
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

    private static string? AssetOf(JsonObject content)
    {
        if (content[AssetKey] is not JsonValue value || !value.TryGetValue<string>(out var text) || text.Length == 0) return null;
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : text;
    }

    private static string[] Whitelist(JsonObject content)
    {
        var node = content[InstalledKey];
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

    /// <summary>The quoted package names of a more-games page that has no data block, in page order.</summary>
    private static HouseAdApp[] QuotedPackages(string page) =>
        PackagePattern().Matches(page).Select(x => x.Groups["package"].Value).Distinct(StringComparer.Ordinal)
            .Select(id => new HouseAdApp(id, id, [], [])).ToArray();

    [GeneratedRegex("<title[^>]*>(?<title>.*?)</title>", RegexOptions.IgnoreCase | RegexOptions.Singleline | RegexOptions.ExplicitCapture, matchTimeoutMilliseconds: 1000)]
    private static partial Regex TitlePattern();

    [GeneratedRegex("<script\\b(?<attributes>[^>]*)>(?<body>.*?)</script\\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline | RegexOptions.ExplicitCapture, matchTimeoutMilliseconds: 1000)]
    private static partial Regex ScriptPattern();

    [GeneratedRegex("\\bid\\s*=\\s*[\"']house-ad[\"']", RegexOptions.IgnoreCase, matchTimeoutMilliseconds: 1000)]
    private static partial Regex BlockIdPattern();

    [GeneratedRegex("\\btype\\s*=\\s*[\"']application/json[\"']", RegexOptions.IgnoreCase, matchTimeoutMilliseconds: 1000)]
    private static partial Regex JsonTypePattern();

    /// <summary>A quoted reverse-domain package name, as pages list their apps.</summary>
    [GeneratedRegex("[\"'](?<package>[a-z][a-z0-9_]*(\\.[a-z][a-z0-9_]*){2,})[\"']", RegexOptions.ExplicitCapture, matchTimeoutMilliseconds: 1000)]
    private static partial Regex PackagePattern();
}
