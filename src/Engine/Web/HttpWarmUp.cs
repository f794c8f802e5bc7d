using System.Net;
using System.Net.Http.Headers;

namespace Engine.Web;

/// <summary>
/// Has the runtime build the HTTP stack's handler, connection set-up and async state machines by sending a request
/// whose connection fails before any socket or name look-up: nothing leaves the process. Run on a worker early, so
/// the main thread's first request finds that code built.
/// </summary>
public static class HttpWarmUp
{
    private const string Nowhere = "http://warm-up.invalid/";

    public static async Task RunAsync()
    {
        using var client = new HttpClient(new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
            UseProxy = false,
            ConnectCallback = RefuseConnection,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        using var content = new ByteArrayContent("{}"u8.ToArray());
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, Nowhere) { Content = content };
        try
        {
            (await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false)).Dispose();
        }
        catch (HttpRequestException)
        {
            // Every warm-up request ends here: its connection is refused before it is made.
        }
    }

    private static ValueTask<Stream> RefuseConnection(SocketsHttpConnectionContext context, CancellationToken token) =>
        ValueTask.FromException<Stream>(new IOException("Warm-up requests connect nowhere."));
}
