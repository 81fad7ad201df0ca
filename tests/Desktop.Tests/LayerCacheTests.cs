/*
 * Pins when LayerCache keeps a picture of a UI group, shows it, retakes it and lets it go, without
 * a GPU. The cache gets a RecordedPictures, which writes each request down as a line of text and
 * fails at once on a texture that is not held. A test plays frames by calling TryShow for each
 * group and then EndFrame, and compares the drained lines with the expected ones. The last two
 * tests check the region and signature arithmetic alone.
 */
using System.Numerics;
using Drovane.Desktop.Rendering;
using Drovane.Desktop.Tests.Support;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Tests;

/// <summary>Stands in for the GPU's render textures: writes down what the cache asks of them.</summary>
internal sealed class RecordedPictures : ILayerPictures
{
    /// <summary>
    /// Numbers start at 1 and are never reused, so "load 2" in a test always means a second texture
    /// and not the first one again.
    /// </summary>
    private uint _next;

    public List<string> Calls { get; } = new();
    public HashSet<uint> Held { get; } = new();

    public RenderTexture2D Load(int width, int height)
    {
        // Initialisers run in written order: ++_next sets the new number first, and the texture
        // inside then gets the same one.
        var target = new RenderTexture2D { Id = ++_next, Texture = new Texture2D { Id = _next, Width = width, Height = height } };
        Held.Add(target.Id);
        Calls.Add($"load {target.Id} {width}x{height}");
        return target;
    }

    public void Unload(RenderTexture2D target)
    {
        // Remove returns false for a number that is not held, so letting go twice fails here, at
        // the faulty call, and not in a later comparison.
        Assert.True(Held.Remove(target.Id), $"texture {target.Id} let go twice or never loaded");
        Calls.Add($"unload {target.Id}");
    }

    public void Take(RenderTexture2D target, Rectangle region, Action draw)
    {
        Assert.Contains(target.Id, Held);
        // A picture must fill its texture exactly, so a cache that kept the old texture after a
        // change of size would fail here.
        Assert.Equal((target.Texture.Width, target.Texture.Height), ((int)region.Width, (int)region.Height));
        Calls.Add($"take {target.Id} at {region.X},{region.Y}");
        // Runs the group's drawing as a real take would; the tests count these runs in _draws.
        draw();
    }

    public void Show(RenderTexture2D target, Rectangle region)
    {
        Assert.Contains(target.Id, Held);
        Calls.Add($"show {target.Id} at {region.X},{region.Y}");
    }

    /// <summary>The calls since the last time they were read.</summary>
    public List<string> Drain()
    {
        // Copied before the clear, which would otherwise empty the returned list as well. Tests
        // drain after their set-up so that only the later calls are compared.
        var calls = Calls.ToList();
        Calls.Clear();
        return calls;
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. xUnit also makes a new
/// instance for each test, so the cache, the recorder and the draw count start fresh.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class LayerCacheTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the scope exists before _button is made;
    /// Dispose ends it last, after the cache.
    /// </summary>
    private readonly WorldScope _world = new();
    private readonly RecordedPictures _pictures = new();
    private readonly LayerCache _cache;
    private readonly GameObject _button = new("Button");
    private int _draws;

    public LayerCacheTests() => _cache = new LayerCache(_pictures);

    public void Dispose()
    {
        // The test of disposal has already disposed the cache by now, so a second call must not
        // unload anything again: the recorder would fail it.
        _cache.Dispose();
        _world.Dispose();
    }

    private static LayerSignature Signature(string what)
    {
        var s = LayerSignature.Start();
        s.Mix(what);
        return s;
    }

    /// <summary>
    /// The expected lines come from this rectangle: "40x30" is its size and "10,20" its corner.
    /// </summary>
    private static readonly Rectangle Here = new(10, 20, 40, 30);

    /// <summary>One frame in which the group is met with <paramref name="what"/> at <paramref name="region"/>: true when its picture was shown.</summary>
    private bool Frame(GameObject group, string what, Rectangle region)
    {
        // False means that the cache showed nothing and the caller has to draw the group itself.
        // The callback runs only when a picture is taken, so _draws counts takes, not frames.
        bool shown = _cache.TryShow(group, Signature(what), region, () => _draws++);
        _cache.EndFrame();
        return shown;
    }

    private bool Frame(string what) => Frame(_button, what, Here);

    [Fact]
    public void A_group_is_drawn_straight_when_first_met_and_kept_once_a_frame_finds_it_unchanged()
    {
        // The first frame only notes the signature. The second finds it unchanged, so the cache
        // loads a texture, takes the picture through the callback and shows it, all in that one
        // call.
        Assert.False(Frame("Buy"));
        Assert.Empty(_pictures.Drain());
        Assert.True(Frame("Buy"));
        Assert.Equal(["load 1 40x30", "take 1 at 10,20", "show 1 at 10,20"], _pictures.Drain());
        Assert.Equal(1, _draws);
        // From then on the picture is only shown: the group is not drawn again.
        for (int i = 0; i < 5; i++) Assert.True(Frame("Buy"));
        Assert.Equal(Enumerable.Repeat("show 1 at 10,20", 5), _pictures.Drain());
        Assert.Equal(1, _draws);
    }

    [Fact]
    public void A_group_that_changes_every_frame_is_never_kept()
    {
        // Each frame has a new text, so no signature matches the one before: no texture is loaded,
        // and the callback does not run either.
        for (int i = 0; i < 10; i++) Assert.False(Frame($"{i} money"));
        Assert.Empty(_pictures.Drain());
        Assert.Equal(0, _draws);
    }

    [Fact]
    public void A_change_draws_the_group_straight_until_it_holds_still_then_retakes_it_in_the_same_texture()
    {
        Frame("Buy");
        Frame("Buy");
        _pictures.Drain();
        // "Bought" and the first "Sold" each differ from the frame before. The second "Sold"
        // matches, and as the size is the same the picture is retaken in texture 1, with no new
        // load.
        Assert.False(Frame("Bought"));
        Assert.False(Frame("Sold"));
        Assert.Empty(_pictures.Drain());
        Assert.True(Frame("Sold"));
        Assert.Equal(["take 1 at 10,20", "show 1 at 10,20"], _pictures.Drain());
        // Back to what it showed before: it is still a change from the last frame.
        Assert.False(Frame("Buy"));
    }

    [Fact]
    public void A_group_moved_by_a_pixel_is_drawn_straight_once_then_retaken_where_it_is()
    {
        Frame("Buy");
        Frame("Buy");
        _pictures.Drain();
        // The signature is the same and only the region differs, so the region must be part of the
        // comparison; otherwise the old picture would be shown a pixel off.
        var moved = Here with { X = Here.X + 1 };
        Assert.False(Frame(_button, "Buy", moved));
        Assert.True(Frame(_button, "Buy", moved));
        Assert.Equal(["take 1 at 11,20", "show 1 at 11,20"], _pictures.Drain());
    }

    [Fact]
    public void A_group_that_grows_gets_a_texture_of_its_new_size()
    {
        Frame("Buy");
        Frame("Buy");
        _pictures.Drain();
        // The width goes from 40 to 60, so the texture cannot be reused: the old one is unloaded
        // before the new one is loaded, and only number 2 is held afterwards.
        var larger = Here with { Width = 60 };
        Frame(_button, "Buy", larger);
        Assert.True(Frame(_button, "Buy", larger));
        Assert.Equal(["unload 1", "load 2 60x30", "take 2 at 10,20", "show 2 at 10,20"], _pictures.Drain());
        Assert.Equal([2u], _pictures.Held);
    }

    [Fact]
    public void Groups_are_kept_apart_even_when_they_look_the_same()
    {
        var other = new GameObject("Other button");
        // Signature and region are equal for both, so only the GameObject tells them apart. Both
        // are met before EndFrame, which puts them in the same frame.
        Assert.False(_cache.TryShow(_button, Signature("Buy"), Here, () => _draws++));
        Assert.False(_cache.TryShow(other, Signature("Buy"), Here, () => _draws++));
        _cache.EndFrame();
        Assert.True(_cache.TryShow(_button, Signature("Buy"), Here, () => _draws++));
        Assert.True(_cache.TryShow(other, Signature("Buy"), Here, () => _draws++));
        Assert.Equal(["load 1 40x30", "take 1 at 10,20", "show 1 at 10,20", "load 2 40x30", "take 2 at 10,20", "show 2 at 10,20"], _pictures.Drain());
    }

    [Fact]
    public void A_picture_not_shown_for_the_keeping_frames_is_let_go()
    {
        Frame("Buy");
        Frame("Buy");
        _pictures.Drain();
        // Let go at the end of the last of the frames that did not show it.
        for (int i = 0; i < LayerCache.KeepFrames - 1; i++) _cache.EndFrame();
        // After KeepFrames - 1 frames without the group the texture is still held; one more
        // EndFrame reaches the limit and unloads it.
        Assert.Empty(_pictures.Drain());
        _cache.EndFrame();
        Assert.Equal(["unload 1"], _pictures.Drain());
        // Met again, it starts over: drawn straight, then taken anew.
        Assert.False(Frame("Buy"));
        Assert.True(Frame("Buy"));
        Assert.Equal(["load 2 40x30", "take 2 at 10,20", "show 2 at 10,20"], _pictures.Drain());
    }

    [Fact]
    public void A_group_still_met_keeps_its_texture_while_it_changes()
    {
        Frame("Buy");
        Frame("Buy");
        // The picture goes unshown for twice the keeping time, yet it stays: meeting the group is
        // enough to hold its texture, so one that soon settles needs no new load.
        for (int i = 0; i < 2 * LayerCache.KeepFrames; i++) Frame($"{i}");
        Assert.DoesNotContain("unload 1", _pictures.Drain());
        Assert.Equal([1u], _pictures.Held);
    }

    [Fact]
    public void Disposing_lets_go_of_every_texture()
    {
        var other = new GameObject("Other");
        // Two rounds are needed: the first only notes the groups, the second finds them unchanged
        // and loads a texture for each.
        for (int i = 0; i < 2; i++)
        {
            _cache.TryShow(_button, Signature("a"), Here, () => { });
            _cache.TryShow(other, Signature("b"), Here with { Y = 90 }, () => { });
            _cache.EndFrame();
        }
        Assert.Equal(2, _pictures.Held.Count);
        _cache.Dispose();
        Assert.Empty(_pictures.Held);
    }

    /// <summary>
    /// In the first row the left edge is 10.2 - 2 = 8.2, down to 8, and the right edge 30.5 + 2 =
    /// 32.5, up to 33, so the width is 25.
    /// </summary>
    [Theory]
    // Whole pixels outwards, grown by the margin.
    [InlineData(10.2f, 20.7f, 30.5f, 40.1f, 2f, 8f, 18f, 25f, 25f)]
    [InlineData(10f, 20f, 30f, 40f, 0f, 10f, 20f, 20f, 20f)]
    // Cut to the screen (1280x720).
    [InlineData(-5f, -5f, 20f, 20f, 2f, 0f, 0f, 22f, 22f)]
    [InlineData(1270f, 710f, 1300f, 800f, 2f, 1268f, 708f, 12f, 12f)]
    // Wholly off it: nothing.
    [InlineData(1300f, 100f, 1400f, 200f, 2f, 1298f, 98f, 0f, 104f)]
    [InlineData(-100f, -100f, -50f, -50f, 2f, 0f, 0f, 0f, 0f)]
    public void The_region_round_a_group_is_whole_pixels_on_the_screen(float x0, float y0, float x1, float y1, float margin,
        float x, float y, float width, float height)
    {
        // A region off the screen keeps its start and gets no negative size: at x 1298 the width
        // is 0, while the height is still 202 - 98 = 104. One side of 0 is enough to make it
        // empty.
        var r = LayerCache.RegionAround(x0, y0, x1, y1, margin, Ui.Screen);
        Assert.Equal((x, y, width, height), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void A_signature_follows_every_value_mixed_in_and_their_order()
    {
        // Mixes the values in one fixed order, so two results can differ only through the values
        // themselves.
        static ulong Of(string text, float size, Rgba ink, Color plateColour, Rectangle plate)
        {
            var s = LayerSignature.Start();
            s.Mix(plate);
            s.Mix(plateColour);
            s.Mix(ink);
            s.Mix(size);
            s.Mix(text);
            return s.Value;
        }
        var plate = new Rectangle(1, 2, 3, 4);
        var colour = new Color(10, 20, 30, 255);
        ulong baseline = Of("Buy", 20f, Rgba.White, colour, plate);
        // Equal input must give an equal value on a second run, or no group would ever count as
        // unchanged.
        Assert.Equal(baseline, Of("Buy", 20f, Rgba.White, colour, plate));
        // Each entry changes one thing from the baseline. The last two only swap numbers, X with
        // Width and red with blue, which a plain sum would miss.
        ulong[] changed =
        [
            Of("Buy!", 20f, Rgba.White, colour, plate),
            Of("Buy", 20.5f, Rgba.White, colour, plate),
            Of("Buy", 20f, Rgba.White with { A = 0.5f }, colour, plate),
            Of("Buy", 20f, Rgba.White, new Color(10, 20, 31, 255), plate),
            Of("Buy", 20f, Rgba.White, colour, plate with { X = 2 }),
            Of("Buy", 20f, Rgba.White, colour, plate with { Height = 5 }),
            // The same numbers in other places.
            Of("Buy", 20f, Rgba.White, colour, new Rectangle(3, 2, 1, 4)),
            Of("Buy", 20f, Rgba.White, new Color(30, 20, 10, 255), plate),
        ];
        Assert.DoesNotContain(baseline, changed);
        // The changed values must also differ from each other, not just from the baseline.
        Assert.Equal(changed.Length, changed.Distinct().Count());
    }
}
