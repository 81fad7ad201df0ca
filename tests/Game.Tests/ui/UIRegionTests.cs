/*
 * Checks how a UI region reacts to keyed show and hide requests sent through UIManager's static
 * calls. Each test builds a scene holding one BottomButtons region, sends requests, steps frames
 * for the fade, then reads the region's flags and its CanvasGroup. Visibility and clickability are
 * switched separately, each with its own keys.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class UIRegionTests
{
    private static (SceneWorld W, UIPartDisappearer Region) NewRegion()
    {
        // Filled in by the scene callback, which has to have run by the end of Load for the
        // returned region to be set. The caller disposes the world.
        UIPartDisappearer region = null!;
        var w = new SceneWorld(("S", _ =>
        {
            var go = new GameObject("BottomButtons");
            var group = go.AddComponent<CanvasGroup>();
            region = go.AddComponent(new UIPartDisappearer { uiPartType = UIPartType.BottomButtons, canvasGroup = group });
        }));
        w.Load(0);
        return (w, region);
    }

    /// <summary>
    /// Keys act as a set, not a counter: hiding twice with A is undone by one show A, and show B
    /// does not lift A's hide.
    /// </summary>
    [Theory]
    [InlineData("hide A,hide B,show A", false)]
    [InlineData("hide A,hide B,show A,show B", true)]
    [InlineData("hide A,hide A,show A", true)]
    [InlineData("show A", true)]
    [InlineData("hide A,show B", false)]
    public void A_region_is_shown_exactly_while_no_key_hides_it(string steps, bool shown)
    {
        var (w, region) = NewRegion();
        using var _ = w;
        // The last character of a step is its key, so "hide A" sends false with 'A'.
        foreach (var step in steps.Split(','))
            UIManager.SetUIPart(UIPartType.BottomButtons, step.StartsWith("show", StringComparison.Ordinal), step[^1]);
        UIManager.SetUIPart(UIPartType.LeftBottomButtons, false, 'Z'); // another region: ignored
        // Thirty frames let the fade finish, so alpha is exactly 0 or 1.
        w.StepFrames(30);
        Assert.Equal(shown, region.IsShown);
        Assert.Equal(shown ? 1f : 0f, region.canvasGroup.Alpha);
    }

    [Fact]
    public void Hiding_is_unclickable_at_once_and_showing_is_clickable_only_after_the_fade()
    {
        var (w, region) = NewRegion();
        using var _ = w;
        var group = region.canvasGroup;
        UIManager.SetUIPart(UIPartType.BottomButtons, false, 1);
        // Checked before any frame runs, because hiding must block clicks from the call itself.
        Assert.False(group.Interactable);
        w.StepFrames(30);
        UIManager.SetUIPart(UIPartType.BottomButtons, true, 1);
        // Five frames in, the region is still fading and must refuse clicks; after thirty in total
        // it accepts them.
        w.StepFrames(5);
        Assert.False(group.Interactable);
        w.StepFrames(25);
        Assert.True(group.Interactable && group.BlocksRaycasts);
    }

    [Fact]
    public void The_clickability_switch_keeps_its_own_keys()
    {
        var (w, region) = NewRegion();
        using var _ = w;
        UIManager.SetUIPartInteractAbility(UIPartType.BottomButtons, false, 7);
        Assert.False(region.canvasGroup.BlocksRaycasts);
        Assert.True(region.IsShown);
        // Showing with key 7 must not release the clickability switch's 7; only the matching call
        // below does.
        UIManager.SetUIPart(UIPartType.BottomButtons, true, 7); // the show switch never held 7
        Assert.False(region.IsClickable);
        UIManager.SetUIPartInteractAbility(UIPartType.BottomButtons, true, 7);
        Assert.True(region.canvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void An_inactive_region_misses_requests()
    {
        var (w, region) = NewRegion();
        using var _ = w;
        region.GameObject.SetActive(false);
        // The request arrives while the region is inactive and is not replayed on reactivation, so
        // key 3 never hides it.
        UIManager.SetUIPart(UIPartType.BottomButtons, false, 3);
        region.GameObject.SetActive(true);
        Assert.True(region.IsShown);
    }
}
