/*
 * Answers a posted list of modules with invented version data. Map parses the body and passes its
 * entries array to Answer, which hashes each module id with Draw and derives status, version count
 * and dates from that one number. No state is kept between requests; repeatable answers depend on
 * the hash, the Statuses table and NewestRelease staying the same.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CrossPromoDemoServer;

/// <summary>
/// The module-installer backend's version report, made up: every reported module gets a status, a count of newer
/// public versions and release dates drawn from its id, so the same module always gets the same answer.
/// </summary>
public static class VersionReport
{
    public const string Route = "/api/v2/modules/version-report";

    private static readonly DateTime NewestRelease = new(2026, 11, 2, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Draw's remainder picks the row, so the table's length also affects the version count and
    /// dates. Status 0 appears twice, giving it two of the five remainders.
    /// </summary>
    private static readonly (int Status, string Details)[] Statuses =
    [
        (0, ""),
        (1, "A newer version fixes a rare crash at start-up."),
        (2, "This version is deprecated; update before the next release."),
        (3, "This version has a known major issue: update now."),
        (0, ""),
    ];

    public static void Map(WebApplication app, RequestLog requestLog)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(requestLog);
        app.MapPost(Route, async (HttpContext context) =>
        {
            // Logged before parsing, so refused requests appear too. Malformed JSON and a missing
            // entries array both end in a 400 answer.
            requestLog.Plain(context);
            try
            {
                var report = await JsonNode.ParseAsync(context.Request.Body, cancellationToken: context.RequestAborted).ConfigureAwait(false);
                return report?["entries"] is JsonArray entries
                    ? Results.Text(Answer(entries).ToJsonString(), "application/json")
                    : Results.BadRequest();
            }
            catch (JsonException)
            {
                return Results.BadRequest();
            }
        });
    }

    public static JsonObject Answer(JsonArray reported)
    {
        ArgumentNullException.ThrowIfNull(reported);
        var entries = new JsonArray();
        // Elements that aren't objects are skipped, so the answer may hold fewer entries than the
        // request.
        foreach (var module in reported.OfType<JsonObject>())
        {
            var id = Text(module, "moduleId");
            var version = Text(module, "version");
            var draw = Draw(id);
            var (status, details) = Statuses[draw % Statuses.Length];
            var newer = draw / Statuses.Length % 4;
            // Worked example: id "a" hashes to 17 × 31 + 97 = 624, giving row 4, 124 % 4 = 0 newer
            // versions and a release 14 + 4 = 18 days before NewestRelease. The offset ranges from
            // 14 to 81 days, so the current version is always the older one.
            var released = NewestRelease.AddDays(-7 * (2 + newer * 3) - draw % 5);
            entries.Add(new JsonObject
            {
                ["moduleId"] = id,
                ["currentStream"] = Text(module, "stream"),
                ["currentVersion"] = version.Split('/')[0],
                ["currentVersionReleaseDate"] = Date(released),
                ["latestNewerPublicVersion"] = newer > 0 ? version.Split('/')[0] + "." + newer.ToString(CultureInfo.InvariantCulture) : null,
                ["latestNewerPublicVersionReleaseDate"] = Date(newer > 0 ? NewestRelease : released),
                ["newerPublicVersionsCount"] = newer,
                ["status"] = status,
                ["statusDetails"] = details,
            });
        }

        return new JsonObject { ["entries"] = entries };
    }

    private static string Text(JsonObject module, string name) =>
        module[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : "";

    private static string Date(DateTime date) => date.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);

    // A fixed hash: string.GetHashCode changes from run to run.
    private static int Draw(string id)
    {
        var hash = 17;
        foreach (var c in id)
            hash = unchecked(hash * 31 + c);
        // Clearing the sign bit keeps the result non-negative, as the table index in Answer
        // requires.
        return hash & 0x7FFFFFFF;
    }
}
