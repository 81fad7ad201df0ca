/*
 * Covers the short rising texts, the keyed texts that stay until withdrawn, and the reuse of
 * pooled floaters. The first two go through the feedbacker of a running bank game and are judged
 * by the UIText components found under its parent objects. The floater test builds its own pool,
 * so it can return an object halfway through its animation and look at what the next Get hands
 * out.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class FeedbackTextTests
{
    private static List<UIText> Shown(UITextFeedBacker f) =>
        f.feedBackParent.GetComponentsInChildrenList<UIText>();

    [Fact]
    public void Two_texts_in_one_frame_both_rise_from_the_same_point_and_are_gone_after_their_life_even_while_paused()
    {
        using var game = TestGame.StartInBank();
        var feedbacker = UIManager.Instance!.uiTextFeedBacker!;
        // Pausing comes before the texts are shown, so their whole rise and removal has to run
        // while the game is paused.
        GameManager.PauseGame(9);
        UITextFeedBacker.Show("VAULT IS FULL!");
        UITextFeedBacker.Show("Ad is not ready!");
        var texts = Shown(feedbacker);
        Assert.Equal(2, texts.Count);
        var start = texts[0].GetComponent<UIRect>()!.AnchoredPosition;
        Assert.Equal(start, texts[1].GetComponent<UIRect>()!.AnchoredPosition);

        game.RunFor(0.8f);
        var rect = texts[0].GetComponent<UIRect>()!;
        Assert.True(rect.AnchoredPosition.Y > start.Y + 20f);
        Assert.Equal(texts[1].GetComponent<UIRect>()!.AnchoredPosition, rect.AnchoredPosition);

        // Together with the 0.8 s above this makes 1.5 s, by which time both texts must have left
        // the parent.
        game.RunFor(0.7f);
        Assert.Empty(Shown(feedbacker));
    }

    [Fact]
    public void A_keyed_text_shows_once_per_key_and_goes_with_one_withdrawal()
    {
        using var game = TestGame.StartInBank();
        var feedbacker = UIManager.Instance!.uiTextFeedBacker!;
        feedbacker.SetDynamicFeedback(42, true, "Drop coffees to collect money");
        feedbacker.SetDynamicFeedback(42, true, "Drop coffees to collect money");
        // Withdrawing a key that was never shown has no effect: the count below is still 1, from
        // key 42.
        feedbacker.SetDynamicFeedback(43, false, "");
        Assert.Equal(1, feedbacker.DynamicCount);
        Assert.Single(feedbacker.dynamicTextParent.GameObject.GetComponentsInChildrenList<UIText>());

        // One withdrawal is enough although key 42 was set twice, since shows are not counted. The
        // count drops at once, while the text object is only checked half a second later.
        feedbacker.SetDynamicFeedback(42, false, "");
        Assert.Equal(0, feedbacker.DynamicCount);
        game.RunFor(0.5f);
        Assert.Empty(feedbacker.dynamicTextParent.GameObject.GetComponentsInChildrenList<UIText>());
    }

    [Fact]
    public void A_floater_returned_mid_rise_comes_back_clean()
    {
        using var game = TestGame.StartInBank();
        var root = new GameObject("Floaters");
        root.AddComponent<UIRect>();
        // The factory puts the follower on the root and the scale, offset and alpha on a child
        // body, so following a target and animating do not write to the same transform.
        var pool = new ObjectPool<FloaterUI>(root.Transform, parent =>
        {
            var go = new GameObject("Floater", parent);
            go.AddComponent<UIRect>();
            var body = new GameObject("Body", go.Transform);
            body.AddComponent<UIRect>();
            body.AddComponent<CanvasGroup>();
            var follower = go.AddComponent(new WorldObjectFollowerFromUI());
            return go.AddComponent(new FloaterUI { body = body.Transform, followerFromUI = follower });
        });
        var floater = pool.Get();
        floater.SetFollower(new GameObject("Target").Transform, System.Numerics.Vector3.Zero);
        floater.Animate(1f);
        game.RunFor(0.4f);
        pool.Return(floater);

        var again = pool.Get();
        // Getting the same instance back is what gives the checks below their meaning: anything
        // left from the interrupted rise would show here.
        Assert.Same(floater, again);
        Assert.Equal(System.Numerics.Vector3.One, again.body.LocalScale);
        Assert.Equal(0f, again.body.GameObject.GetComponent<UIRect>()!.AnchoredPosition.Y);
        Assert.Equal(1f, again.body.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        // A follower left on could keep moving the reused floater after its old target.
        Assert.False(again.followerFromUI.Enabled);
    }
}

internal static class ChildrenLookup
{
    /// <summary>
    /// Each call fills a new list, so a list taken earlier keeps its entries when the children
    /// change later.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list);
        return list;
    }
}
