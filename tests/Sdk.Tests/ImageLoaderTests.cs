/*
 * Tests which addresses an image loader accepts, what it returns for good and bad downloads, and
 * on which thread it reports. Apart from the address table, the tests script a local picture
 * server with a small generated PNG or a faulty reply, ask the loader for its URL, then check the
 * result and sometimes the server's request count. Direct fetches use their own loader with an
 * explicit timeout. The callback test goes through the shared instance instead and has to step a
 * simulated world until the answer arrives.
 */
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class ImageLoaderTests
{
    /// <summary>
    /// Squares where x + y is even are opaque red, the others blue at alpha 128, so a decoder that
    /// swaps channels or drops alpha gives different bytes.
    /// </summary>
    private static readonly byte[] Checker = TestPng.Make(4, 3, (x, y) => ((x + y) % 2 == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)128)));

    [Theory]
    [InlineData("https://pictures.example/a.png", true)]
    [InlineData("http://127.0.0.1:8080/a.png", true)]
    [InlineData("http://localhost/a.png", true)]
    [InlineData("http://[::1]/a.png", true)]
    [InlineData("http://pictures.example/a.png", false)]
    [InlineData("http://10.0.0.1/a.png", false)]
    [InlineData("http://127.0.0.1.example/a.png", false)]
    [InlineData("ftp://127.0.0.1/a.png", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("data:image/png;base64,AAAA", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://user:pw@pictures.example/a.png", false)]
    [InlineData("/relative/a.png", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_https_and_plain_http_to_this_machine_are_fetched(string? url, bool fetched) =>
        Assert.Equal(fetched, ImageLoader.IsFetchable(url, out _));

    [Fact]
    public async Task A_picture_is_decoded_to_its_pixels_and_kept_so_a_second_load_asks_nothing()
    {
        using var server = new PictureServer();
        server.Serve("/ok.png", Checker);
        var loader = new ImageLoader(TimeSpan.FromSeconds(5));
        var first = await loader.FetchAsync(server.Url("/ok.png"));
        Assert.Equal(ImageLoadError.None, first.Error);
        Assert.Equal((4, 3), (first.Picture!.Width, first.Picture.Height));
        // The first two pixels of the top row, four bytes each: (0,0) is red 255,0,0,255 and (1,0)
        // is blue 0,0,255,128.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, first.Picture.Rgba[..8]);
        var second = await loader.FetchAsync(server.Url("/ok.png"));
        // The same picture object must come back, and the request count of one proves that the
        // second load did not reach the server.
        Assert.Same(first.Picture, second.Picture);
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// Each row holds a label, a script for the server and the expected error. The two byte-cap
    /// rows differ in whether the length is announced: without it, the size only shows while the
    /// body is being read. The slow row waits 3000 ms against the one-second timeout of the test
    /// below.
    /// </summary>
    public static TheoryData<string, Action<PictureServer>, ImageLoadError> Refusals => new()
    {
        { "announced above the cap", s => s.Serve("/p", new byte[ImageLoader.MaxBytes + 1]), ImageLoadError.TooLarge },
        { "unannounced above the cap", s => s.Serve("/p", new byte[ImageLoader.MaxBytes + 70_000], announceLength: false), ImageLoadError.TooLarge },
        { "header above the pixel cap", s => s.Serve("/p", TestPng.Claiming(ImageLoader.MaxSide + 1)), ImageLoadError.TooLarge },
        { "not a picture", s => s.Serve("/p", "<html>no picture here</html>"u8.ToArray(), "text/html"), ImageLoadError.Undecodable },
        { "a cut picture", s => s.Serve("/p", Checker[..40]), ImageLoadError.Undecodable },
        { "empty", s => s.Serve("/p", []), ImageLoadError.Undecodable },
        { "error status", s => s.Serve("/p", Checker, status: 500), ImageLoadError.ProtocolError },
        { "missing", _ => { }, ImageLoadError.ProtocolError },
        { "redirect elsewhere", s => s.Redirect("/p", "http://pictures.example/p.png"), ImageLoadError.ProtocolError },
        { "too slow", s => s.Serve("/p", Checker, delayMs: 3000), ImageLoadError.TimedOut },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_download_that_is_too_large_undecodable_failed_or_slow_gives_no_picture(string name, Action<PictureServer> script, ImageLoadError error)
    {
        // The label only tells the rows apart in the test report; the discard marks it as
        // deliberately unused.
        _ = name;
        using var server = new PictureServer();
        script(server);
        var loader = new ImageLoader(TimeSpan.FromSeconds(1));
        var result = await loader.FetchAsync(server.Url("/p"));
        Assert.Null(result.Picture);
        Assert.Equal(error, result.Error);
    }

    [Fact]
    public async Task A_refused_address_is_never_asked_for()
    {
        using var server = new PictureServer();
        server.Serve("/ok.png", Checker);
        var loader = new ImageLoader(TimeSpan.FromSeconds(1));
        // Only the scheme changes. Host, port and path still point at a picture that is being
        // served, so the refusal can only come from the address.
        var result = await loader.FetchAsync(server.Url("/ok.png").Replace("http://", "ftp://"));
        Assert.Equal(ImageLoadError.RefusedAddress, result.Error);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void A_load_reports_on_the_main_thread_in_a_frame_of_the_run()
    {
        using var server = new PictureServer();
        server.Serve("/ok.png", Checker);
        using var w = SdkWorld.Start();
        ImageLoadResult? heard = null;
        int thread = -1;
        ImageLoader.Instance.Load(server.Url("/ok.png"), r => { heard = r; thread = Environment.CurrentManagedThreadId; });
        // Stepping frames lets the result be delivered, and the short sleep gives the download
        // real time. The limit of 600 rounds, at least about three seconds of sleep, turns a lost
        // callback into a failure instead of a hang.
        for (int i = 0; i < 600 && heard is null; i++)
        {
            w.StepFrames(1);
            if (heard is null) Thread.Sleep(5);
        }
        Assert.True(heard!.IsSuccess);
        // This test thread is the one stepping the frames, so it counts as the main thread. The
        // starting value of -1 can't match a real thread id.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }
}
