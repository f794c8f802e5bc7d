using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Engine.App;
using Engine.Assets;
using Engine.Threading;

namespace Engine.Web;

/// <summary>
/// One HTTP exchange over the shared client, or the read of a local "file://" address. Configure, then
/// <see cref="Send"/>; results are filled in before the operation completes on the main thread.
/// </summary>
public sealed class WebRequest
{
    private const int BufferSize = 81920;

    /// <summary>The default of <see cref="MaxBodyBytes"/>: far above any answer the game or the SDK reads or downloads.</summary>
    public const long DefaultMaxBodyBytes = 64L * 1024 * 1024;

    /// <summary>The default of <see cref="Timeout"/>: the whole exchange, however steadily its bytes come.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(2);

    /// <summary>Longest delay a cancellation timer takes; longer timeouts never fire in practice and count as none.</summary>
    private static readonly TimeSpan LongestTimer = TimeSpan.FromMilliseconds(uint.MaxValue - 1d);

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly List<KeyValuePair<string, string>> _requestHeaders = [];
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private CancellationTokenSource? _abort;
    private WebRequestOperation? _operation;
    private float _downloadProgress;
    private volatile bool _aborted;
    private bool _decodesTexture;
    private DecodedPicture? _picture;
    private Texture2D? _texture;

    public WebRequest(string url, string method = "GET")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        Url = url;
        Method = method.ToUpperInvariant();
    }

    public string Url { get; }
    public string Method { get; }
    public byte[]? Body { get; set; }
    public string? BodyContentType { get; set; }

    /// <summary>The deadline of the whole exchange; zero or less, or longer than about 49 days, means none.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>How many redirects are followed; 0 hands a 3xx answer back to the caller as it is.</summary>
    public int RedirectLimit { get; set; } = 32;

    /// <summary>When set, the body is streamed to this file (written whole on success) instead of kept in memory.</summary>
    public string? DownloadPath { get; set; }

    /// <summary>The longest body kept in memory; a longer answer, declared or sent, fails the request. Downloads to a file are not limited.</summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    public string? Error { get; private set; }
    public int StatusCode { get; private set; }
    public string? ContentType { get; private set; }
    public string FinalUrl { get; private set; } = "";
    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;
    public byte[]? Data { get; private set; }
    public long DownloadedBytes { get; private set; }
    public bool IsDone => _operation?.IsDone ?? false;

    public string Text => Data == null ? "" : DecodeText(Data, ContentType);

    /// <summary>
    /// The picture of a <see cref="GetTexture"/> request that succeeded, made on first read (on the main thread);
    /// the caller owns and destroys it. None for other requests and failures.
    /// </summary>
    public Texture2D? Texture
    {
        get
        {
            if (_texture is null && _picture is { } picture)
            {
                _texture = Texture2D.Adopt(picture.Width, picture.Height, picture.Pixels, picture.Name);
                _picture = null;
            }
            return _texture;
        }
    }

    internal float DownloadProgress => Volatile.Read(ref _downloadProgress);

    public static WebRequest Get(string url) => new(url);

    /// <summary>
    /// A GET whose PNG, JPEG or GIF (first frame) answer becomes <see cref="Texture"/>. The bytes are decoded off the
    /// main thread; an answer that is not a picture fails the request as a data-processing error.
    /// </summary>
    public static WebRequest GetTexture(string url) => new(url) { _decodesTexture = true };

    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        new(url, "POST") { Body = Encoding.UTF8.GetBytes(body), BodyContentType = contentType };

    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var encoded = string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
        return new WebRequest(url, "POST")
        {
            Body = Encoding.UTF8.GetBytes(encoded),
            BodyContentType = "application/x-www-form-urlencoded",
        };
    }

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        _requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _requestHeaders.Add(new KeyValuePair<string, string>(name, value));
    }

    public string? GetResponseHeader(string name) => _responseHeaders.GetValueOrDefault(name);

    public WebRequestOperation Send(CancellationToken cancellationToken = default)
    {
        if (_operation != null) throw new InvalidOperationException("A web request can be sent only once.");
        _operation = new WebRequestOperation(this);
        _abort = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        if (Timeout > TimeSpan.Zero && Timeout <= LongestTimer) _abort.CancelAfter(Timeout);
        var operation = _operation;
        // The exchange itself watches the token: a cancelled start must still complete the operation.
        _ = Task.Run(async () =>
        {
            try
            {
                await ExchangeAsync(_abort.Token, cancellationToken).ConfigureAwait(false);
                if (_decodesTexture) DecodePicture();
            }
            catch (Exception e)
            {
                // Bad input (unsupported scheme, malformed header) must still complete the operation.
                Fail(WebRequestResult.ConnectionError, e.Message);
            }
            finally
            {
                Deliver(operation);
            }
        }, CancellationToken.None);
        return operation;
    }

    /// <summary>Stops the request; it completes with "Request aborted". No effect once finished.</summary>
    public void Abort()
    {
        _aborted = true;
        try
        {
            _abort?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished.
        }
    }

    private static void Deliver(WebRequestOperation operation)
    {
        if (MainThread.IsRecorded)
            MainThread.Post(operation.Finish);
        else
            operation.Finish();
    }

    private async Task ExchangeAsync(CancellationToken token, CancellationToken callerToken)
    {
        try
        {
            // A local file needs no network.
            if (Url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            {
                await ReadFileAsync(new Uri(Url, UriKind.Absolute), token).ConfigureAwait(false);
                return;
            }
            if (Application.InternetReachability == NetworkReachability.NotReachable)
            {
                Fail(WebRequestResult.ConnectionError, "Cannot connect to destination host");
                return;
            }
            await FollowAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            var aborted = callerToken.IsCancellationRequested || _aborted;
            Fail(WebRequestResult.ConnectionError, aborted ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            Fail(WebRequestResult.ConnectionError, e.Message);
        }
        catch (FileNotFoundException e)
        {
            Fail(WebRequestResult.ConnectionError, e.Message);
        }
        catch (DirectoryNotFoundException e)
        {
            Fail(WebRequestResult.ConnectionError, e.Message);
        }
        catch (IOException e)
        {
            Fail(DownloadPath != null ? WebRequestResult.DataProcessingError : WebRequestResult.ConnectionError, e.Message);
        }
        catch (UriFormatException e)
        {
            Fail(WebRequestResult.ConnectionError, e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Fail(WebRequestResult.DataProcessingError, e.Message);
        }
        finally
        {
            _abort?.Dispose();
        }
    }

    private async Task FollowAsync(CancellationToken token)
    {
        var uri = new Uri(Url, UriKind.Absolute);
        var method = new HttpMethod(Method);
        var body = Body;
        for (var redirects = 0; ; redirects++)
        {
            using var message = BuildMessage(uri, method, body);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var location = response.Headers.Location;
            if (IsRedirect(response.StatusCode) && location != null && redirects < RedirectLimit)
            {
                uri = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (response.StatusCode is not (HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect)
                    && method != HttpMethod.Get && method != HttpMethod.Head)
                {
                    method = HttpMethod.Get;
                    body = null;
                }
                continue;
            }
            FinalUrl = uri.ToString();
            await ReadResponseAsync(response, token).ConfigureAwait(false);
            return;
        }
    }

    private HttpRequestMessage BuildMessage(Uri uri, HttpMethod method, byte[]? body)
    {
        var message = new HttpRequestMessage(method, uri);
        if (body != null)
        {
            message.Content = new ByteArrayContent(body);
            if (BodyContentType != null)
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(BodyContentType);
        }
        foreach (var (name, value) in _requestHeaders)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private async Task ReadResponseAsync(HttpResponseMessage response, CancellationToken token)
    {
        StatusCode = (int)response.StatusCode;
        foreach (var header in response.Headers.Concat(response.Content.Headers))
            _responseHeaders[header.Key] = string.Join(", ", header.Value);
        ContentType = response.Content.Headers.ContentType?.ToString();

        var length = response.Content.Headers.ContentLength;
        await using var source = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (!await StoreBodyAsync(source, length, IsSuccess(StatusCode), token).ConfigureAwait(false)) return;

        if (IsSuccess(StatusCode))
        {
            Result = WebRequestResult.Success;
        }
        else
        {
            Result = WebRequestResult.ProtocolError;
            Error = $"HTTP/{response.Version} {StatusCode} {response.ReasonPhrase}".TrimEnd();
        }
    }

    /// <summary>A file read counts as status 200; a missing file fails like an unreachable host.</summary>
    private async Task ReadFileAsync(Uri uri, CancellationToken token)
    {
        var path = uri.LocalPath;
        FinalUrl = uri.ToString();
        // Nothing of the read may resume on a context a worker thread happens to carry.
        var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, useAsync: true);
        await using (source.ConfigureAwait(false))
        {
            if (!await StoreBodyAsync(source, source.Length, keepFile: true, token).ConfigureAwait(false)) return;
        }
        StatusCode = 200;
        Result = WebRequestResult.Success;
    }

    /// <summary>Keeps the body in memory or in <see cref="DownloadPath"/>; false, with the failure set, when it is over the limit.</summary>
    private async Task<bool> StoreBodyAsync(Stream source, long? length, bool keepFile, CancellationToken token)
    {
        if (DownloadPath != null)
        {
            var partial = DownloadPath + ".part";
            var directory = Path.GetDirectoryName(Path.GetFullPath(DownloadPath));
            if (directory != null) Directory.CreateDirectory(directory);
            try
            {
                var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, useAsync: true);
                bool within;
                await using (file.ConfigureAwait(false))
                    within = !(length > MaxBodyBytes) && await CopyAsync(source, file, length, token, MaxBodyBytes).ConfigureAwait(false);
                if (!within)
                {
                    Fail(WebRequestResult.DataProcessingError, TooLong);
                    return false;
                }
                if (keepFile) File.Move(partial, DownloadPath, overwrite: true);
            }
            finally
            {
                File.Delete(partial);
            }
            return true;
        }
        // The declared length is the sender's word: it may size the buffer only within the limit.
        if (length > MaxBodyBytes || !await CopyWithinLimitAsync(source, length, token).ConfigureAwait(false))
        {
            Fail(WebRequestResult.DataProcessingError, TooLong);
            return false;
        }
        return true;
    }

    private string TooLong => $"The response body is longer than the limit of {MaxBodyBytes} bytes.";

    private void DecodePicture()
    {
        if (Result != WebRequestResult.Success || DownloadPath != null) return;
        if (!ImageDecoding.TryDecode(Data, out var width, out var height, out var rgba, out var error))
        {
            Fail(WebRequestResult.DataProcessingError, "Cannot make a texture: " + error);
            return;
        }
        var name = Path.GetFileNameWithoutExtension(new Uri(FinalUrl, UriKind.Absolute).AbsolutePath);
        _picture = new DecodedPicture(width, height, rgba, name);
    }

    private async Task<bool> CopyWithinLimitAsync(Stream source, long? length, CancellationToken token)
    {
        using var memory = length is > 0 and < int.MaxValue ? new MemoryStream((int)length.Value) : new MemoryStream();
        if (!await CopyAsync(source, memory, length, token, MaxBodyBytes).ConfigureAwait(false)) return false;
        Data = memory.ToArray();
        return true;
    }

    /// <summary>False, with the copy stopped, once more than <paramref name="limit"/> bytes arrived.</summary>
    private async Task<bool> CopyAsync(Stream source, Stream target, long? length, CancellationToken token, long limit = long.MaxValue)
    {
        var buffer = new byte[BufferSize];
        long total = 0;
        int read;
        while ((read = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (total > limit) return false;
            await target.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
            DownloadedBytes = total;
            if (length is > 0) Volatile.Write(ref _downloadProgress, (float)Math.Min(1.0, (double)total / length.Value));
        }
        return true;
    }

    private void Fail(WebRequestResult result, string error)
    {
        Result = result;
        Error = error;
    }

    private static bool IsRedirect(HttpStatusCode code) => (int)code is >= 300 and < 400 and not 304;

    private static bool IsSuccess(int code) => code is >= 200 and < 300;

    private static string DecodeText(byte[] data, string? contentType)
    {
        var encoding = Encoding.UTF8;
        if (contentType != null && MediaTypeHeaderValue.TryParse(contentType, out var media) && media.CharSet != null)
        {
            try
            {
                encoding = Encoding.GetEncoding(media.CharSet.Trim('"'));
            }
            catch (ArgumentException)
            {
                encoding = Encoding.UTF8;
            }
        }
        return encoding.GetString(data);
    }

    private sealed record DecodedPicture(int Width, int Height, byte[] Pixels, string Name);
}
