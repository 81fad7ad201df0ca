/*
 * Drives a bank change in a running game and checks the 3D loading bar that a dedicated camera
 * films into the loading screen. The test first looks at the idle scene, then requests the change
 * and records one snapshot per frame. Later assertions work on that list rather than on live
 * objects, because the bar is shown for just a stretch of the run.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class LoadingBarTests
{
    /// <summary>
    /// One frame's readings, taken together so that values from the same moment can be compared
    /// after the run.
    /// </summary>
    private sealed record Frame(bool ScreenOpen, bool BarShown, bool CameraOn, float Fill, float Progress, float BodyLength, bool WorldViewIsMain);

    [Fact]
    public void A_bank_change_shows_the_3D_bar_in_the_loading_screen_filling_with_the_change_and_hides_it_after()
    {
        using var game = TestGame.StartInBank();
        var ui = UIManager.Instance!;
        var handler = ui.worldUIObjectsHandler;
        Assert.NotNull(handler);
        Assert.Same(handler, game.World.FindFirst<WorldUIObjectsHandler>());
        var bars = new List<LoadingBar>();
        // Inactive objects must be included, since the bar is switched off until a change starts.
        game.World.FindAll(bars, includeInactive: true);
        var bar = Assert.Single(bars);
        var camera = handler.camera1!.GetComponent<Camera>()!;
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.False(camera.GameObject.ActiveSelf);

        // The screen films the bar with a camera of its own, which the world's camera is not and does not see through.
        var views = new List<UICameraImage>();
        ui.loadingScreen.content.GetComponentsInChildren(views, includeInactive: true);
        var view = Assert.Single(views);
        Assert.Same(camera, view.Camera);
        Assert.True(camera.RendersIntoUI);
        Assert.True(camera.Draws(bar.fill.GameObject.Layer));
        Assert.False(Camera.Main!.Draws(bar.fill.GameObject.Layer));
        Assert.NotSame(camera, Camera.Main);

        var manager = GameSceneManager.Instance!;
        var frames = new List<Frame>();
        GameSceneManager.ChangeScene(SceneType.Bank2);
        for (int i = 0; i < 240; i++)
        {
            game.StepFrames(1);
            // Sampled after the step, so each entry holds the state that frame left behind.
            frames.Add(new Frame(ui.loadingScreen.IsOpened, bar.GameObject.ActiveInHierarchy, camera.IsActiveAndEnabled,
                bar.Fill, manager.LoadingProgress, bar.fill.Size.X, Camera.Main is { RendersIntoUI: false }));
        }
        Assert.Equal(SceneType.Bank2, GameSceneManager.CurrentScene);

        int open = frames.FindIndex(f => f.ScreenOpen);
        int firstHidden = frames.FindIndex(open, f => !f.BarShown);
        Assert.True(open >= 0 && firstHidden > open);
        // The range includes the opening frame and stops just before the first hidden one: open at
        // 3 and hidden at 90 gives frames 3 to 89.
        var shown = frames.GetRange(open, firstHidden - open);
        Assert.All(shown, f => Assert.True(f.CameraOn && f.WorldViewIsMain));
        Assert.Equal(0f, shown[0].Fill);
        Assert.Contains(shown, f => f.Fill is > 0f and < 1f); // it runs, it does not jump
        Assert.Equal(1f, shown[^1].Fill);
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i].Fill >= shown[i - 1].Fill);
        // The fill may lag behind the real progress but not lead it; the small margin absorbs
        // float rounding.
        Assert.All(shown, f => Assert.True(f.Fill <= f.Progress + 1e-5f));
        Assert.All(shown, f => Assert.Equal(f.Fill * bar.fullSize.X, f.BodyLength, 4));
        // Shown until the screen has completely closed, then let go with its camera.
        Assert.False(frames[firstHidden].ScreenOpen);
        Assert.All(frames.Skip(firstHidden), f => Assert.False(f.BarShown || f.CameraOn));
    }
}
