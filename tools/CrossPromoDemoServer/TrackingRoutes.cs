namespace CrossPromoDemoServer;

/// <summary>
/// The tracking addresses: each arrival is printed; impressions are answered 200, clicks of the split page's tiles
/// 200 and every other click through a short redirect chain that stays on this server.
/// </summary>
public static class TrackingRoutes
{
    public const string ImpressionRoute = "/track/impression";
    public const string ClickRoute = "/track/click";
    public const string HopRoute = "/track/hop";

    /// <summary>Redirects a whole-ad click passes through before its answer.</summary>
    public const int ClickHops = 2;

    public static void Map(WebApplication app, RequestLog log)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(log);
        app.MapGet(ImpressionRoute, (HttpContext context) =>
        {
            log.Plain(context);
            return Results.Text("ok");
        });
        app.MapGet(ClickRoute, (HttpContext context) =>
        {
            log.Plain(context);
            return context.Request.Query["unit"] == "split" ? Results.Text("ok") : Hop(context, 1);
        });
        app.MapGet(HopRoute + "/{step:int}", (HttpContext context, int step) =>
        {
            log.Plain(context);
            return step < ClickHops ? Hop(context, step + 1) : Results.Text("ok");
        });
    }

    // Found (302) to the next hop on this server's own loopback address, the query kept.
    private static IResult Hop(HttpContext context, int step) =>
        Results.Redirect($"{DemoServer.BaseUrl(context)}{HopRoute}/{step}{context.Request.QueryString}");
}
