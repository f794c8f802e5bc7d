/*
 * Formats requests as text lines and writes them to the given writer. Queue picks selected fields
 * from a parsed body and Plain prints method, path and query; both end in Write, whose lock keeps
 * lines from concurrent requests whole.
 */
using System.Text.Json.Nodes;

namespace CrossPromoDemoServer;

/// <summary>One line per request; the advertising identifier shows only its first characters and length.</summary>
public sealed class RequestLog(TextWriter output)
{
    private const int VisiblePrefix = 4;
    private readonly Lock _gate = new();

    /// <summary>
    /// A value of four characters or fewer shows none of them, since the prefix would reveal it
    /// all: "abcd" gives "*** (length 4)", "abcdefgh" gives "abcd*** (length 8)".
    /// </summary>
    public static string Mask(string? identifier) => identifier switch
    {
        null => "null",
        { Length: <= VisiblePrefix } => $"*** (length {identifier.Length})",
        _ => $"{identifier[..VisiblePrefix]}*** (length {identifier.Length})",
    };

    public void Queue(JsonObject? query)
    {
        if (query is null)
        {
            Write("POST /api/runtime/queue: not a JSON object");
            return;
        }
        var units = query["adUnits"] is JsonArray array ? string.Join(",", array.Select(u => u?.ToString())) : "none";
        Write($"POST /api/runtime/queue queue={Text(query, "queueName")} product={Text(query, "productId")} units={units} " +
              $"os={Text(query, "osType")} idfa={Mask(Text(query, "idfa"))} gaid={Mask(Text(query, "gaid"))}");
    }

    public void Plain(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Write($"{context.Request.Method} {context.Request.Path}{context.Request.QueryString}");
    }

    /// <summary>
    /// A missing or non-string field becomes null instead of throwing, so an odd request can still
    /// be logged.
    /// </summary>
    private static string? Text(JsonObject query, string name) =>
        query[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    private void Write(string line)
    {
        lock (_gate)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }
}
