/*
 * Checks which screen areas ScreenCovers reports as opaque and which canvas it names as Backdrop,
 * the one that hides what lies beneath it. Tests build canvases through the Ui helpers, call
 * Collect with the world and a window size, then read Backdrop and Areas. The canvases are built
 * without being handed a world, so TestWorld.Create has to come first.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class ScreenCoversTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private static UIImage Screenful(GameObject canvas)
    {
        var go = new GameObject("Screen", canvas.Transform);
        go.AddComponent(new UIRect()).Stretch();
        return go.AddComponent(new UIImage { Color = Rgba.FromHex("#101828") });
    }

    [Theory]
    [InlineData("opaque", true)]
    [InlineData("translucent colour", false)]
    [InlineData("fading group", false)]
    [InlineData("rounded corners", false)]
    [InlineData("a pixel short", false)]
    [InlineData("filled bar", false)]
    [InlineData("icon", false)]
    [InlineData("hidden", false)]
    public void Only_a_plain_opaque_image_over_the_whole_screen_hides_what_lies_under_it(string look, bool hides)
    {
        using var t = TestWorld.Create();
        // Placed at y 0 with height 100, it is expected at 620 = 720 - 100 below, so areas count y
        // from the other edge.
        Ui.Rect("Hud", Ui.Canvas("Hud"), 0, 0, 300, 100);
        var top = Ui.Canvas("Splash", sortOrder: 100);
        var image = Screenful(top);
        // The opaque row matches no case and leaves the image as built; each other row spoils one
        // condition for a backdrop.
        switch (look)
        {
            case "translucent colour": image.Color = image.Color.WithAlpha(0.99f); break;
            // Set on the canvas and not on the image, so opacity has to be taken from the parents
            // too.
            case "fading group": top.AddComponent(new CanvasGroup { Alpha = 0.95f }); break;
            case "rounded corners": image.CornerRadius = 24; break;
            case "a pixel short": image.GetComponent<UIRect>()!.Stretch(inset: 1f); break;
            case "filled bar": image.Fill = FillMethod.Horizontal; break;
            case "icon": image.Icon = "coin"; break;
            case "hidden": image.GameObject.SetActive(false); break;
        }

        var covers = new ScreenCovers();
        covers.Collect(t.World, Screen);

        Assert.Equal(hides ? top.GetComponent<Canvas>() : null, covers.Backdrop);
        // The interface's own opaque panel counts as a cover either way.
        Assert.Contains(new ScreenArea(0, 620, 300, 100), covers.Areas);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 800)]
    [InlineData(2560, 1080)]
    public void The_topmost_of_two_screens_is_the_backdrop_on_any_window_shape(int width, int height)
    {
        using var t = TestWorld.Create();
        var loading = Ui.Canvas("Loading", sortOrder: 90);
        Screenful(loading);
        var splash = Ui.Canvas("Splash", sortOrder: 1000);
        Screenful(splash);
        Ui.Canvas("Hud", sortOrder: 0);

        var covers = new ScreenCovers();
        covers.Collect(t.World, new Vector2(width, height));
        Assert.Same(splash.GetComponent<Canvas>(), covers.Backdrop);

        splash.SetActive(false);
        // The same instance is collected again, so a Backdrop left from the previous call would
        // fail here and in the null check.
        covers.Collect(t.World, new Vector2(width, height));
        Assert.Same(loading.GetComponent<Canvas>(), covers.Backdrop);

        loading.SetActive(false);
        covers.Collect(t.World, new Vector2(width, height));
        Assert.Null(covers.Backdrop);
    }
}
