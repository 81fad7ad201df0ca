/*
 * Builds PNG files from a pixel function and serves bodies of bytes over HTTP on the loopback
 * address. The public Serve and Redirect only store a closure per path; the private Serve loop,
 * started by the constructor, accepts each request, counts it and runs the closure stored for its
 * path on a task of its own. A path has to be registered before it is requested, or the answer is
 * 404. Disposing the server stops the listener, which also ends the loop.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;

namespace TalpexSdk.Tests.Support;

/// <summary>PNG files made in code: a picture to serve, and one whose header claims a size it does not hold.</summary>
public static class TestPng
{
    public static byte[] Make(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel) =>
        Encode(width, height, pixel, claimedWidth: width, claimedHeight: height);

    /// <summary>A tiny picture whose header says it is <paramref name="claimed"/> pixels on each side.</summary>
    public static byte[] Claiming(int claimed) => Encode(2, 2, (_, _) => (0, 0, 0, 255), claimed, claimed);

    /// <summary>
    /// The pixel rows follow width and height while the header follows the claimed size.
    /// Claiming(5000) therefore announces 5000 x 5000 but packs only 2 rows of 1 + 2 * 4 bytes, 18
    /// in all.
    /// </summary>
    private static byte[] Encode(int width, int height, Func<int, int, (byte, byte, byte, byte)> pixel, int claimedWidth, int claimedHeight)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Every PNG row starts with its filter type; 0 means the samples follow unchanged.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var packed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so packed is complete only
        // after this statement.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The three bytes left at zero select the standard compression and filter methods and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, claimedWidth);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), claimedHeight);
        header[8] = 8; // bits per sample
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// CRC-32 as PNG demands it, one bit at a time: start with all ones, complement at the end. For
    /// the bare type IEND it gives AE426082.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data. An empty IEND
    /// thus takes 4 + 4 + 0 + 4 = 12 bytes.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        data.CopyTo(typed, 4);
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        s.Write(crc);
    }
}

/// <summary>A picture server on 127.0.0.1 at a free port: each path answers as scripted, and every request is counted.</summary>
public sealed class PictureServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, Func<HttpListenerResponse, Task>> _routes = new();
    private int _requests;

    public PictureServer()
    {
        // HttpListener needs a definite port, so a probe on port 0 lets the system pick one and
        // frees it before the listener binds.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(Root + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Root { get; }
    public int Requests => Volatile.Read(ref _requests);

    public string Url(string path) => Root + path;

    /// <summary>
    /// A later call for the same path replaces the earlier answer. Without announceLength the body
    /// goes out chunked, so the client learns its size only by reading.
    /// </summary>
    public void Serve(string path, byte[] body, string type = "image/png", int status = 200, bool announceLength = true, int delayMs = 0) =>
        _routes[path] = async response =>
        {
            if (delayMs > 0) await Task.Delay(delayMs);
            response.StatusCode = status;
            response.ContentType = type;
            if (announceLength) response.ContentLength64 = body.Length;
            else response.SendChunked = true;
            await response.OutputStream.WriteAsync(body);
        };

    public void Redirect(string path, string to) =>
        _routes[path] = response =>
        {
            response.StatusCode = 302;
            response.RedirectLocation = to;
            return Task.CompletedTask;
        };

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Counted before the answer is made, so 404s, redirects and failed answers count too.
            Interlocked.Increment(ref _requests);
            _ = Task.Run(async () =>
            {
                var response = context.Response;
                try
                {
                    // The query is not part of the key.
                    if (_routes.TryGetValue(context.Request.Url!.AbsolutePath, out var answer)) await answer(response);
                    else response.StatusCode = 404;
                    response.Close();
                }
                catch (Exception)
                {
                    try { response.Abort(); } catch (Exception) { }
                }
            });
        }
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); }
        catch (Exception) { }
    }
}
