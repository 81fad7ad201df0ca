using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace TalpexSdk.Tests.Support;

/// <summary>One scripted answer: a status with a body, given after a real-time delay; a cut one ends before its announced length.</summary>
public sealed record Answer(int Status, string? Body = null, int DelayMs = 0, bool Cut = false)
{
    public static Answer Ok(string body) => new(200, body);
    public static readonly Answer Empty = new(200, "");
}

/// <summary>What the server received, with what it found wrong with it.</summary>
public sealed record Received(string Method, string Path, IReadOnlyList<string> HeaderNames, string? ContentType, string? AppId,
    string? Authorization, string Body, bool SignatureValid, int AnsweredStatus);

/// <summary>
/// A backend on 127.0.0.1 at a free port. It checks every request's route and method, its three headers and
/// the HMAC-SHA256 of the raw body under the app secret, answers 401 when the signature or app id is wrong,
/// 404 for an unknown route, and otherwise answers by script (per route, in order), then by default.
/// </summary>
public sealed class LoopbackBackend : IDisposable
{
    public const string AppId = "test-app";
    public const string AppSecret = "s3cr3t-key-for-tests";

    public static readonly IReadOnlyDictionary<string, string> Routes = new Dictionary<string, string>
    {
        ["/v2/user/health"] = "GET",
        ["/v2/user/open"] = "POST",
        ["/v2/user/update"] = "PUT",
        ["/v2/events"] = "POST",
        ["/v2/user/avatars"] = "POST",
    };

    public const string DefaultOpenAnswer = "{\"talpexId\":\"server-id-1\",\"countryCode\":\"DE\",\"settings\":{\"isEventCollectionEnabled\":true}}";

    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Answer>> _scripts = new();
    private readonly List<Received> _received = new();
    private int _inFlight;

    /// <summary>A server at a free port, or at the given one (a backend back at the address it had).</summary>
    public LoopbackBackend(int port = 0)
    {
        Port = port > 0 ? port : FreePort();
        Root = $"http://127.0.0.1:{Port}";
        _listener.Prefixes.Add(Root + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string Root { get; }

    /// <summary>The settings file of a run that talks to this server.</summary>
    public string SettingsJson(string appSecret = AppSecret, string logLevel = "Debug") =>
        $"{{\"appId\":\"{AppId}\",\"appSecret\":\"{appSecret}\",\"useExplicitApiUrl\":true,\"explicitApiUrl\":\"{Root}\",\"logLevel\":\"{logLevel}\"}}";

    /// <summary>Answers the route's next requests with these, in order; then the route's default.</summary>
    public void Script(string path, params Answer[] answers)
    {
        var queue = _scripts.GetOrAdd(path, _ => new ConcurrentQueue<Answer>());
        foreach (var a in answers) queue.Enqueue(a);
    }

    /// <summary>The default answer of a route once its script is used up.</summary>
    public Dictionary<string, Answer> Defaults { get; } = new()
    {
        ["/v2/user/health"] = Answer.Ok("{\"retryPeriod\":300}"),
        ["/v2/user/open"] = Answer.Ok(DefaultOpenAnswer),
        ["/v2/user/update"] = Answer.Ok("{}"),
        ["/v2/events"] = Answer.Ok("{}"),
        ["/v2/user/avatars"] = Answer.Ok("{\"avatars\":[\"https://a.example/1.png\"]}"),
    };

    public List<Received> Received
    {
        get { lock (_received) return _received.ToList(); }
    }

    public List<Received> At(string path) => Received.Where(r => r.Path == path).ToList();

    /// <summary>Requests received whose answer is not written yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (!_listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            Interlocked.Increment(ref _inFlight);
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        try
        {
            var request = context.Request;
            byte[] raw;
            using (var buffer = new MemoryStream())
            {
                await request.InputStream.CopyToAsync(buffer);
                raw = buffer.ToArray();
            }
            var path = request.Url!.AbsolutePath;
            string expected = Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(AppSecret), raw));
            var auth = request.Headers["Authorization"];
            bool signed = auth == expected && request.Headers["App-Id"] == AppId;

            Answer answer;
            if (!Routes.TryGetValue(path, out var method) || method != request.HttpMethod) answer = new Answer(404, "{\"message\":\"no such route\"}");
            else if (!signed) answer = new Answer(401, "{\"message\":\"bad signature\"}");
            else if (_scripts.TryGetValue(path, out var script) && script.TryDequeue(out var next)) answer = next;
            else answer = Defaults[path];

            var names = request.Headers.AllKeys.Where(k => k is not null).Select(k => k!).ToList();
            lock (_received)
                _received.Add(new Received(request.HttpMethod, path, names, request.ContentType, request.Headers["App-Id"], auth,
                    Encoding.UTF8.GetString(raw), signed, answer.Status));

            if (answer.DelayMs > 0) await Task.Delay(answer.DelayMs);
            context.Response.StatusCode = answer.Status;
            if (answer.Body is { Length: > 0 } body && answer.Status != 204)
            {
                var bytes = Encoding.UTF8.GetBytes(body);
                context.Response.ContentType = "application/json";
                context.Response.ContentLength64 = answer.Cut ? bytes.Length + 100 : bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes);
                if (answer.Cut)
                {
                    await context.Response.OutputStream.FlushAsync();
                    context.Response.Abort();
                    return;
                }
            }
            context.Response.Close();
        }
        catch (Exception)
        {
            // A client that went away mid-answer.
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    public void Dispose()
    {
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}

/// <summary>A port on 127.0.0.1 that takes each connection, reads the request and resets the connection.</summary>
public sealed class ResettingServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public ResettingServer()
    {
        _listener.Start();
        Root = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(Serve);
    }

    public string Root { get; }
    public int Accepted;

    private async Task Serve()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync();
            }
            catch (Exception)
            {
                return;
            }
            Interlocked.Increment(ref Accepted);
            try
            {
                var buffer = new byte[4096];
                await socket.ReceiveAsync(buffer, SocketFlags.None);
                socket.LingerState = new LingerOption(true, 0);
            }
            catch (SocketException)
            {
            }
            socket.Close();
        }
    }

    public void Dispose() => _listener.Stop();
}
