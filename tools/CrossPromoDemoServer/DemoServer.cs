/*
 * Builds the web application that plays the ad server: a POST route answers queue requests, and
 * GET routes serve the creatives and host pages. Build wires the routes and returns the app
 * without starting it, so the caller runs it. Handlers log the request before they answer, and the
 * delay and failure options affect the queue route alone. Links in the answers are built from
 * BaseUrl, which reads the port of the live connection and so stays right when port 0 was asked
 * for.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CrossPromoDemoServer;

/// <summary>
/// The local cross-promotion server: answers queue requests with the demo games and serves their creatives, made by
/// code. Listens on 127.0.0.1 only; every address it hands out that the client fetches points back at it.
/// </summary>
public static class DemoServer
{
    public const string QueueRoute = "/api/runtime/queue";
    public const string BannerContainerRoute = "/templates/banner-container.html";

    /// <summary>Largest request body read; a queue request is a few hundred bytes.</summary>
    private const int MaximumRequestBytes = 64 * 1024;

    public static WebApplication Build(DemoServerOptions options, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        var builder = WebApplication.CreateSlimBuilder();
        // Drops the framework's own log output, leaving the request log to report what clients ask
        // for.
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.Limits.MaxRequestBodySize = MaximumRequestBytes;
        });
        var app = builder.Build();
        var requestLog = new RequestLog(log);

        app.MapPost(QueueRoute, async (HttpContext context) =>
        {
            var request = await ReadQuery(context).ConfigureAwait(false);
            // Logged before the delay and the checks, so a request that is rejected or abandoned
            // still shows up; the query is null here when the body was unusable.
            requestLog.Queue(request);
            // Waiting comes first, so error answers are held back as well. A client that
            // disconnects cancels the wait.
            if (options.DelayMs > 0)
                await Task.Delay(options.DelayMs, context.RequestAborted).ConfigureAwait(false);
            // Checked before the forced status: with --status 503, a malformed body still gets 400
            // and a well-formed one gets 503.
            if (request is null)
                return Results.BadRequest();
            if (options.FailureStatus is { } status)
                return Results.StatusCode(status);
            return Results.Text(QueueAnswer.Build(request, BaseUrl(context)).ToJsonString(), "application/json");
        });
        app.MapGet("/creatives/{game}/{file}", (HttpContext context, string game, string file) =>
        {
            requestLog.Plain(context);
            var item = DemoGames.Find(game);
            if (item is null)
                return Results.NotFound();
            // Arms are tried from the top. The pictures and pages are looked up by name, and a
            // null from Find moves on to the next arm until the last one answers 404.
            return file switch
            {
                _ when CreativePictures.Find(file) is { } picture => Results.Bytes(picture.Png(item), "image/png"),
                GifIcon.FileName => Results.Bytes(GifIcon.Gif(item), "image/gif"),
                SquareClip.FileName => Results.Bytes(SquareClip.Mp4(item), "video/mp4"),
                _ when CreativePages.Find(file) is { } page => Results.Text(page.Html(item), "text/html"),
                _ => Results.NotFound(),
            };
        });
        // The literal "pack" segment outranks the {game} parameter in routing, so these requests
        // don't reach the route above, and a game with the slug "pack" could not be served there.
        app.MapGet("/creatives/pack/{file}", (HttpContext context, string file) =>
        {
            requestLog.Plain(context);
            return CreativePages.SplitPage(file, BaseUrl(context)) is { } html ? Results.Text(html, "text/html") : Results.NotFound();
        });
        app.MapGet(BannerContainerRoute, (HttpContext context) =>
        {
            requestLog.Plain(context);
            return Results.Text(CreativePages.BannerContainer, "text/html");
        });
        MoreGamesAnswer.Map(app, requestLog);
        TrackingRoutes.Map(app, requestLog);
        VersionReport.Map(app, requestLog);
        // A fallback has the lowest priority, so it does not shadow the routes mapped before it.
        app.MapFallback((HttpContext context) =>
        {
            requestLog.Plain(context);
            return Results.NotFound();
        });
        return app;
    }

    /// <summary>This server's own loopback address as the client reached it, never a name from the request.</summary>
    internal static string BaseUrl(HttpContext context) =>
        string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{context.Connection.LocalPort}");

    private static async Task<JsonObject?> ReadQuery(HttpContext context)
    {
        try
        {
            // Valid JSON that is not an object, such as an array or a bare null, also yields null
            // and ends as a 400. Failures other than bad JSON, such as a body over the size limit,
            // are not caught here.
            return await JsonNode.ParseAsync(context.Request.Body, cancellationToken: context.RequestAborted).ConfigureAwait(false) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
