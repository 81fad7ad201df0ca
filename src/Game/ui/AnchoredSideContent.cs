/*
 * Moves a drawer by tweening one rectangle, with its container active from the start of opening
 * until a closing slide completes. Slides take their duration from the current x, while the
 * immediate variants write the end position directly. Both paths kill the running tween first, so
 * two never fight over the rectangle.
 */
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// A side drawer that slides its rectangle along the anchored x, from 0 (closed) to <see cref="openedAnchorPos"/>
/// (open). A slide turned round midway takes only the time of the distance left.
/// </summary>
public class AnchoredSideContent : UIContent
{
    public float openedAnchorPos = -333f;
    public float animDuration = 0.35f;
    public UIRect movingObject = null!;
    public GameObject container = null!;

    private float X => movingObject.AnchoredPosition.X;

    public override void HandleOpening()
    {
        container.SetActive(true);
        // The distance left sets the time: at x -111 on the way to -333, 222 of 333 units remain,
        // so the slide takes about 0.23 of the 0.35 seconds.
        float duration = X.ReMap(openedAnchorPos, 0f, 0f, animDuration);
        Slide(openedAnchorPos, duration, Ease.OutBack).OnComplete(OnCompletelyOpened);
        base.HandleOpening();
    }

    public override void HandleClosing()
    {
        base.HandleClosing();
        float duration = X.ReMap(0f, openedAnchorPos, 0f, animDuration);
        Slide(0f, duration, Ease.InBack).OnComplete(OnCompletelyClosed);
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        container.SetActive(false);
    }

    public override void OpenImmediately()
    {
        base.OpenImmediately();
        SetX(openedAnchorPos);
    }

    public override void CloseImmediately()
    {
        base.CloseImmediately();
        SetX(0f);
    }

    private TweenHandle Slide(float x, float duration, Ease ease)
    {
        // Killing without completing leaves the rectangle where it is and the old callback unrun,
        // so reopening midway is not undone by the interrupted close.
        Tween.KillTarget(movingObject);
        return movingObject.DoAnchoredPosition(movingObject.AnchoredPosition with { X = x }, duration).SetEase(ease).SetLink(GameObject);
    }

    private void SetX(float x)
    {
        Tween.KillTarget(movingObject);
        movingObject.AnchoredPosition = movingObject.AnchoredPosition with { X = x };
    }
}
