using System.Net;

namespace Vantrel.Utility;

/// <summary>
/// The HTTP client of one file transfer. Each exchange gets <see cref="Timeout"/> to answer and to deliver each read,
/// and <see cref="Deadline"/> for the whole transfer however steadily the bytes come; a body longer than
/// <see cref="MaximumBytes"/> stops the transfer. Progress is reported after every chunk written (0 while the length
/// is unknown); the body goes to a partial file that replaces the destination only once complete.
/// </summary>
public sealed class CoreWebClient
{
    public const int DefaultTimeout = 60000;
    public const int DefaultDeadline = 120000;
    public const long DefaultMaximumBytes = 64L * 1024 * 1024;

    private const int BufferSize = 81920;
    private const string PartialSuffix = ".part";

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        AutomaticDecompression = DecompressionMethods.All,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly Lock gate = new();
    private CancellationTokenSource? cancellation;
    private int timeout = DefaultTimeout;
    private int deadline = DefaultDeadline;
    private long maximumBytes = DefaultMaximumBytes;
    private volatile bool isBusy;
    private volatile bool cancelRequested;
    private volatile int statusCode;

    /// <summary>Raised on the transfer's thread after each chunk, with the percentage done.</summary>
    public event Action<int>? DownloadProgressChanged;

    /// <summary>Raised on the transfer's thread once, with the failure (none on success) and whether it was cancelled.</summary>
    public event Action<Exception?, bool>? DownloadFileCompleted;

    /// <summary>Milliseconds; values below 1 are ignored.</summary>
    public int Timeout
    {
        get => timeout;
        set
        {
            if (value >= 1)
                timeout = value;
        }
    }

    /// <summary>Milliseconds the whole transfer may take; values below 1 are ignored.</summary>
    public int Deadline
    {
        get => deadline;
        set
        {
            if (value >= 1)
                deadline = value;
        }
    }

    /// <summary>Bytes the body may have; a longer one fails the transfer and leaves no file. Values below 1 are ignored.</summary>
    public long MaximumBytes
    {
        get => maximumBytes;
        set
        {
            if (value >= 1)
                maximumBytes = value;
        }
    }

    public bool IsBusy => isBusy;

    /// <summary>The HTTP status of the last answer, 400 when there was none.</summary>
    public int StatusCode => statusCode != 0 ? statusCode : 400;

    /// <summary>The Content-Type of the last answer, none before one arrived.</summary>
    public string? ContentType { get; private set; }

    public void DownloadFileAsync(string url, string destinationPath)
    {
        CancellationToken token;
        lock (gate)
        {
            if (isBusy)
                throw new InvalidOperationException("The client is already transferring a file.");
            isBusy = true;
            cancelRequested = false;
            cancellation = new CancellationTokenSource();
            token = cancellation.Token;
        }

        _ = Task.Run(() => TransferAsync(url, destinationPath, token));
    }

    public void CancelAsync()
    {
        lock (gate)
        {
            if (!isBusy)
                return;
            cancelRequested = true;
            cancellation?.Cancel();
        }
    }

    /// <summary>Where a transfer to <paramref name="destinationPath"/> writes until it is complete: the path, a dot, 32 hex digits, ".part".</summary>
    internal static string PartialPathFor(string destinationPath) => destinationPath + "." + Guid.NewGuid().ToString("N") + PartialSuffix;

    /// <summary>Whether a file name is one <see cref="PartialPathFor"/> gives.</summary>
    internal static bool IsPartialFileName(string fileName)
    {
        const int GuidDigits = 32;
        if (!fileName.EndsWith(PartialSuffix, StringComparison.Ordinal) || fileName.Length < GuidDigits + 2 + PartialSuffix.Length)
            return false;
        var digits = fileName.AsSpan(fileName.Length - PartialSuffix.Length - GuidDigits, GuidDigits);
        return fileName[^(PartialSuffix.Length + GuidDigits + 1)] == '.' && Guid.TryParseExact(digits, "N", out _);
    }

    private async Task TransferAsync(string url, string destinationPath, CancellationToken token)
    {
        Exception? error = null;
        var cancelled = false;
        // Unique, so that two transfers to one destination never write into each other's file.
        var partial = PartialPathFor(destinationPath);
        using var whole = new CancellationTokenSource(deadline);
        using var attempt = CancellationTokenSource.CreateLinkedTokenSource(token, whole.Token);
        try
        {
            await ExchangeAsync(url, destinationPath, partial, attempt).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancelRequested)
        {
            cancelled = true;
        }
        catch (OperationCanceledException) when (whole.IsCancellationRequested)
        {
            error = new TimeoutException($"The transfer took longer than its deadline of {deadline} ms.");
        }
        catch (OperationCanceledException)
        {
            error = new TimeoutException("The operation has timed out.");
        }
        catch (Exception e)
        {
            error = e;
        }

        if (error is not null || cancelled)
            TryDelete(partial);
        lock (gate)
        {
            isBusy = false;
            cancellation?.Dispose();
            cancellation = null;
        }

        DownloadFileCompleted?.Invoke(error, cancelled);
    }

    private async Task ExchangeAsync(string url, string destinationPath, string partial, CancellationTokenSource attempt)
    {
        var token = attempt.Token;
        using var message = new HttpRequestMessage(HttpMethod.Get, new Uri(url, UriKind.Absolute));
        attempt.CancelAfter(timeout);
        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        statusCode = (int)response.StatusCode;
        ContentType = response.Content.Headers.ContentType?.ToString();
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"The remote server returned an error: ({statusCode}) {response.ReasonPhrase}.", null, response.StatusCode);

        var length = response.Content.Headers.ContentLength;
        if (length > maximumBytes)
            throw TooLarge();
        attempt.CancelAfter(timeout);
        await using (var source = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
        await using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, useAsync: true))
        {
            var buffer = new byte[BufferSize];
            long total = 0;
            while (true)
            {
                attempt.CancelAfter(timeout);
                var read = await source.ReadAsync(buffer, token).ConfigureAwait(false);
                if (read == 0)
                    break;
                if (total + read > maximumBytes)
                    throw TooLarge();
                await file.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                total += read;
                DownloadProgressChanged?.Invoke(length is > 0 ? (int)Math.Min(100, total * 100 / length.Value) : 0);
            }
        }

        attempt.CancelAfter(System.Threading.Timeout.Infinite);
        File.Move(partial, destinationPath, overwrite: true);
    }

    private InvalidDataException TooLarge() => new($"The file is larger than the limit of {maximumBytes} bytes; the download was stopped.");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next transfer to this destination replaces it.
        }
    }
}
