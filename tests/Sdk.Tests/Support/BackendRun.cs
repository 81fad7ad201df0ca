using Drovane.Engine;
using Microsoft.Extensions.Time.Testing;
using TalpexSdk.Platform;

namespace TalpexSdk.Tests.Support;

/// <summary>Counts the transfers in progress, each one done once its answer is fully read.</summary>
public sealed class CountingHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    private int _outstanding;

    public int Outstanding => Volatile.Read(ref _outstanding);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref _outstanding);
        try
        {
            var response = await base.SendAsync(request, cancellationToken);
            await response.Content.LoadIntoBufferAsync(cancellationToken);
            return response;
        }
        finally
        {
            Interlocked.Decrement(ref _outstanding);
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
        // The transfer's own completion runs just after its answer is read.
        Thread.Sleep(2);
    }

    public void Dispose() => Sdk.Dispose();
}
