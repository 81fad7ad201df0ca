using System.Net.Http.Headers;
using System.Text;

namespace TalpexSdk;

public enum WebOutcome
{
    Success = 0,
    ConnectionError = 1,
    ProtocolError = 2,
    DataProcessingError = 3,
}

/// <summary>A finished transfer: its outcome, the status when an answer came, the answer's text and the error text.</summary>
public sealed record WebResult(WebOutcome Outcome, long StatusCode, string? Text, string Error)
{
    public static WebResult Failed(WebOutcome outcome, long status, string? text, string error) => new(outcome, status, text, error);
}

/// <summary>
/// The HTTP side of both transports: one client for the process, TLS validated as the platform does, and a
/// time-out on every request, so that no call waits for ever. It never throws: every failure is a result.
/// </summary>
public sealed class BackendHttp
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The largest answer body taken in; a larger one is refused whole, unread.</summary>
    public const int MaxAnswerBytes = 256 * 1024;

    /// <summary>The error text of an answer refused for its size.</summary>
    public const string OverCapError = "Answer above the size cap";

    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = DefaultTimeout,
    })
    {
        // Each request carries its own time-out below.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static readonly BackendHttp Shared = new(DefaultTimeout);

    private static readonly MediaTypeHeaderValue Json = new("application/json");

    private readonly HttpClient _client;

    public BackendHttp(TimeSpan timeout)
    {
        TimeoutSpan = timeout;
        _client = SharedClient;
    }

    /// <summary>A client of its own over the given handler, with the same time-out rule.</summary>
    public BackendHttp(TimeSpan timeout, HttpMessageHandler handler)
    {
        TimeoutSpan = timeout;
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public TimeSpan TimeoutSpan { get; }

    /// <summary>Sends the body with "Content-Type", "Authorization" and "App-Id", set in that order.</summary>
    public async Task<WebResult> SendAsync(string method, string url, string body, string appId, string authorization)
    {
        using var cancel = new CancellationTokenSource(TimeoutSpan);
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), url);
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            request.Content.Headers.ContentType = Json;
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
            request.Headers.TryAddWithoutValidation("App-Id", appId);

            using var answer = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            long status = (long)answer.StatusCode;
            string? text;
            try
            {
                text = await ReadCapped(answer.Content, cancel.Token).ConfigureAwait(false);
                if (text is null) return WebResult.Failed(WebOutcome.DataProcessingError, status, null, OverCapError);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or DecoderFallbackException)
            {
                return WebResult.Failed(WebOutcome.DataProcessingError, status, null, "Answer could not be read: " + Reason(e, cancel));
            }
            if (answer.IsSuccessStatusCode) return new WebResult(WebOutcome.Success, status, text, "");
            return WebResult.Failed(WebOutcome.ProtocolError, status, text, $"HTTP/1.1 {status} {answer.ReasonPhrase}");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return WebResult.Failed(WebOutcome.ConnectionError, 0, null, Reason(e, cancel));
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or ArgumentException or NotSupportedException)
        {
            // An address that cannot be sent to at all.
            return WebResult.Failed(WebOutcome.ConnectionError, 0, null, e.Message);
        }
    }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The body as text, or null when it is larger than <see cref="MaxAnswerBytes"/>: read no further than the cap.</summary>
    private static async Task<string?> ReadCapped(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is > MaxAnswerBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[Math.Min(MaxAnswerBytes + 1, (int)(content.Headers.ContentLength ?? 16 * 1024) + 1)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > MaxAnswerBytes) return null;
                Array.Resize(ref buffer, Math.Min(MaxAnswerBytes + 1, buffer.Length * 2));
            }
            int read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (read == 0) break;
            length += read;
        }
        if (length > MaxAnswerBytes) return null;
        int start = length >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
        return Utf8.GetString(buffer, start, length - start);
    }

    private static string Reason(Exception e, CancellationTokenSource cancel) =>
        cancel.IsCancellationRequested ? "Request timeout" : e.GetBaseException().Message;
}
