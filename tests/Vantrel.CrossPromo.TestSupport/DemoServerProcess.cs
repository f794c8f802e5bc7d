using CrossPromoDemoServer;
using Microsoft.AspNetCore.Builder;

namespace Vantrel.CrossPromo.Tests.Support;

/// <summary>The demo server running in this process on a free loopback port, with its request log kept.</summary>
public sealed class DemoServerProcess : IDisposable
{
    private readonly StringWriter log = new();
    private readonly TextWriter writer;
    private WebApplication? app;

    public DemoServerProcess()
    {
        // The server writes from its own threads; the synchronised writer locks itself, as the reads below do.
        writer = TextWriter.Synchronized(log);
        app = CrossPromoDemoServer.DemoServer.Build(new DemoServerOptions { Port = 0 }, writer);
        // Off the caller's context: the engine's main-thread context only runs when a frame is stepped.
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        Url = app.Urls.Single();
    }

    public string Url { get; }

    /// <summary>The section of the source's settings that aims it at this server.</summary>
    public string SourceSettings => $$$"""{"CrossPromoWaterfallSourceConfigNode": {"useProductionServer": false, "customServerUrl": "{{{Url}}}", "bannerHtmlContainer": "{{{Url}}}{{{CrossPromoDemoServer.DemoServer.BannerContainerRoute}}}"}}""";

    public string[] Lines()
    {
        lock (writer)
            return log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Stops the server; later requests find nobody listening.</summary>
    public void Stop()
    {
        if (app is null)
            return;
        var running = app;
        app = null;
        Task.Run(async () =>
        {
            await running.StopAsync();
            await running.DisposeAsync();
        }).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Stop();
        writer.Dispose();
    }
}
