using Drovane.Engine;
using Microsoft.Extensions.Time.Testing;
using TalpexSdk.Platform;

namespace TalpexSdk.Tests.Support;

/// <summary>
/// Counts the transfers in progress, each one done once the client has read its answer and let it go: a loaded
/// machine may pause the client between the two, and game time must not run on meanwhile.
/// </summary>
public sealed class CountingHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    private int _outstanding;
    private int _finished;

    public int Outstanding => Volatile.Read(ref _outstanding);

    /// <summary>Transfers ended so far.</summary>
    public int Finished => Volatile.Read(ref _finished);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref _outstanding);
        try
        {
            var response = await base.SendAsync(request, cancellationToken);
            await response.Content.LoadIntoBufferAsync(cancellationToken);
            response.Content = new HeldContent(response.Content, End);
            return response;
        }
        catch
        {
            End();
            throw;
        }
    }

    private void End()
    {
        Interlocked.Increment(ref _finished);
        Interlocked.Decrement(ref _outstanding);
    }

    // A read answer whose release ends its transfer.
    private sealed class HeldContent : HttpContent
    {
        private readonly HttpContent _inner;
        private Action? _released;

        public HeldContent(HttpContent inner, Action released)
        {
            _inner = inner;
            _released = released;
            foreach (var (name, values) in inner.Headers) Headers.TryAddWithoutValidation(name, values);
        }

        protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) => _inner.CopyToAsync(stream);

        protected override Task<Stream> CreateContentReadStreamAsync() => _inner.ReadAsStreamAsync();

        protected override bool TryComputeLength(out long length)
        {
            length = _inner.Headers.ContentLength ?? -1;
            return length >= 0;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _inner.Dispose();
                Interlocked.Exchange(ref _released, null)?.Invoke();
            }
            base.Dispose(disposing);
        }
    }
}

/// <summary>
/// An SDK run whose backend is a loopback server. <see cref="Step"/> lets every transfer begun in a frame
/// end before the next frame, so game time does not run ahead of the network and a run repeats exactly;
/// <see cref="StepAhead"/> steps without waiting, for answers that come late.
/// </summary>
public sealed class BackendRun : IDisposable
{
    private BackendRun(LoopbackBackend server, SdkWorld sdk, TimeSpan timeout, FakeTimeProvider clock)
    {
        Clock = clock;
        Server = server;
        Sdk = sdk;
        Handler = new CountingHandler();
        Http = new BackendHttp(timeout, Handler);
    }

    public LoopbackBackend Server { get; }
    public SdkWorld Sdk { get; }
    public CountingHandler Handler { get; }
    public BackendHttp Http { get; }
    public World World => Sdk.World;

    /// <summary>The run's wall clock: it moves with the frames stepped.</summary>
    public FakeTimeProvider Clock { get; }

    public static BackendRun Start(LoopbackBackend server, string? dataPath = null, TimeSpan? timeout = null, FakeTimeProvider? clock = null,
        string? settingsJson = null)
    {
        clock ??= new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        return new(server, SdkWorld.Start(dataPath, clock, settingsJson ?? server.SettingsJson()), timeout ?? TimeSpan.FromSeconds(5), clock);
    }

    /// <summary>The core started on this run's backend, its start-up begun.</summary>
    public TalpexCore Begin()
    {
        Talpex.Initialize();
        var core = TalpexCore.Instance;
        core.Backend = new HttpBackend(core, Http);
        ((TalpexDesktopPlugin)core.Plugin).Http = Http;
        return core;
    }

    public HttpBackend Backend => (HttpBackend)TalpexCore.Instance.Backend;

    /// <summary>Starts the core and steps until the SDK is ready.</summary>
    public TalpexCore BeginReady(int maxFrames = 600)
    {
        var core = Begin();
        for (int i = 0; i < maxFrames && !core.IsReady; i++) Step();
        Assert.True(core.IsReady, "the SDK did not become ready");
        return core;
    }

    public void Step(int frames = 1, float dt = SdkWorld.Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(dt));
            Sdk.StepFrames(1, dt);
            Settle();
        }
    }

    public void StepAhead(int frames = 1, float dt = SdkWorld.Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(dt));
            Sdk.StepFrames(1, dt);
        }
    }

    /// <summary>Waits (real time, bounded) until no transfer is in progress.</summary>
    public void Settle()
    {
        var until = Environment.TickCount64 + 15000;
        while (Handler.Outstanding > 0 && Environment.TickCount64 < until) Thread.Sleep(1);
        // A transfer's own completion, and the report it may hand to the main thread, run just after its answer is read.
        if (Handler.Finished == _settledAt) return;
        _settledAt = Handler.Finished;
        Thread.Sleep(5);
    }

    private int _settledAt;

    public void Dispose() => Sdk.Dispose();
}
