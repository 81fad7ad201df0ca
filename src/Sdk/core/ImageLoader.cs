using System.Net;
using Drovane.Engine;
using StbImageSharp;

namespace TalpexSdk;

/// <summary>Why a picture did not come.</summary>
public enum ImageLoadError
{
    None = 0,

    /// <summary>Not an https address (plain http is taken only from this machine).</summary>
    RefusedAddress = 1,
    ConnectionError = 2,

    /// <summary>The server answered with an error status or a redirect.</summary>
    ProtocolError = 3,
    TimedOut = 4,

    /// <summary>Larger than the byte cap, or than the pixel cap once its header was read.</summary>
    TooLarge = 5,
    Undecodable = 6,
}

/// <summary>A finished download: the picture, or why there is none.</summary>
public sealed record ImageLoadResult(Picture? Picture, ImageLoadError Error, string Message)
{
    public bool IsSuccess => Picture is not null;
}

/// <summary>
/// Downloads pictures named by remote text and decodes them, keeping what it got for the run. Only https
/// addresses are fetched (plain http only from this machine); every download has a time-out and a byte cap,
/// redirects are not followed, and a picture is decoded only when its header names a size within the pixel cap.
/// Results reach their callback on the main thread; a failure never throws.
/// </summary>
public sealed class ImageLoader
{
    public const string LogPrefix = "ImageLoader";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The largest download taken in.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The widest and tallest picture decoded.</summary>
    public const int MaxSide = 4096;


    // One client for the process; each download carries its own time-out. A redirect is an answer, never followed.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = DefaultTimeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly HttpClient _client = Client;
    private readonly Dictionary<string, Picture> _cache = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public ImageLoader(TimeSpan timeout) => Timeout = timeout;

    /// <summary>The loader of this run.</summary>
    public static ImageLoader Instance => World.Current.Services.GetOrAdd(static () => new ImageLoader(DefaultTimeout));

    public TimeSpan Timeout { get; }

    /// <summary>Whether the core has set the loader up for this run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Called by the core when it starts; the cache begins empty.</summary>
    public void Initialize()
    {
        lock (_gate) _cache.Clear();
        IsInitialized = true;
    }

    /// <summary>An absolute https address, or http to this machine, with a host and no user part.</summary>
    public static bool IsFetchable(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Host.Length == 0 || parsed.UserInfo.Length > 0) return false;
        if (parsed.Scheme == Uri.UriSchemeHttps || (parsed.Scheme == Uri.UriSchemeHttp && IsThisMachine(parsed)))
        {
            uri = parsed;
            return true;
        }
        return false;
    }

    // A loopback address by its digits; "localhost" names this machine by convention.
    private static bool IsThisMachine(Uri uri) =>
        uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
            ? IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)
            : string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase);

    /// <summary>The picture, from the cache or downloaded; <paramref name="onDone"/> hears the result on the main thread.</summary>
    public void Load(string? url, Action<ImageLoadResult> onDone)
    {
        var dispatcher = MainThreadDispatcher.Instance;
        _ = FetchAsync(url).ContinueWith(t =>
        {
            var result = t.IsCompletedSuccessfully ? t.Result : new ImageLoadResult(null, ImageLoadError.ConnectionError, "The download failed.");
            dispatcher.Enqueue(() =>
            {
                // Logged here: the logger belongs to the main thread.
                if (!result.IsSuccess) TalpexLogger.LogWarning(result.Message, LogPrefix);
                onDone(result);
            });
        }, TaskScheduler.Default);
    }

    /// <summary>Downloads and decodes off the main thread; never throws and logs nothing.</summary>
    public async Task<ImageLoadResult> FetchAsync(string? url)
    {
        if (!IsFetchable(url, out var uri))
            return Failed(ImageLoadError.RefusedAddress, "Only https picture addresses are fetched.");
        string key = uri.AbsoluteUri;
        lock (_gate)
            if (_cache.TryGetValue(key, out var kept)) return new ImageLoadResult(kept, ImageLoadError.None, "");

        byte[] bytes;
        using (var cancel = new CancellationTokenSource(Timeout))
        {
            try
            {
                using var answer = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
                if ((int)answer.StatusCode is < 200 or > 299)
                    return Failed(ImageLoadError.ProtocolError, "The picture's server answered " + (int)answer.StatusCode + ".");
                if (answer.Content.Headers.ContentLength is > MaxBytes)
                    return Failed(ImageLoadError.TooLarge, "The picture is larger than " + MaxBytes + " bytes.");
                await using var stream = await answer.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
                var read = await ReadCapped(stream, cancel.Token).ConfigureAwait(false);
                if (read is null) return Failed(ImageLoadError.TooLarge, "The picture is larger than " + MaxBytes + " bytes.");
                bytes = read;
            }
            catch (OperationCanceledException)
            {
                return Failed(ImageLoadError.TimedOut, "The picture did not come within " + Timeout.TotalSeconds + " s.");
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                return Failed(ImageLoadError.ConnectionError, "The picture could not be downloaded: " + e.GetType().Name + ".");
            }
        }

        var picture = Decode(bytes, out var error);
        if (picture is null) return Failed(error, error == ImageLoadError.TooLarge ? "The picture is wider or taller than " + MaxSide + " pixels." : "The download is not a picture.");
        lock (_gate) _cache[key] = picture;
        return new ImageLoadResult(picture, ImageLoadError.None, "");
    }

    // Null when the stream holds more than the cap.
    private static async Task<byte[]?> ReadCapped(Stream stream, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>The picture in the bytes as RGBA, or null with the reason: unreadable, or a header naming too many pixels.</summary>
    public static Picture? Decode(byte[] bytes, out ImageLoadError error)
    {
        error = ImageLoadError.Undecodable;
        if (bytes.Length == 0) return null;
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                if (ImageInfo.FromStream(header) is not { } info) return null;
                if (info.Width <= 0 || info.Height <= 0) return null;
                if (info.Width > MaxSide || info.Height > MaxSide)
                {
                    error = ImageLoadError.TooLarge;
                    return null;
                }
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0 || image.Data.Length != image.Width * image.Height * 4) return null;
            error = ImageLoadError.None;
            return new Picture(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    private static ImageLoadResult Failed(ImageLoadError error, string message) => new(null, error, message);
}
