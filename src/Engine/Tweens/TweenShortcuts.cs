/*
 * Forwards calls on a transform or UI component to the static Tween maker for it, with the
 * receiver as the first argument, and hands back the resulting TweenHandle. No state is kept here;
 * running tweens live in the Tweens service, which steps them once a frame. The KillTweens
 * overloads end tweens by target, which the service compares by reference, passing over those held
 * by a sequence.
 */
using System.Numerics;

namespace Drovane.Engine;

/// <summary>The <see cref="Tween"/> makers as methods of what they animate.</summary>
public static class TweenShortcuts
{
    public static TweenHandle DoMove(this Transform transform, Vector3 to, float duration) => Tween.Move(transform, to, duration);

    public static TweenHandle DoLocalMove(this Transform transform, Vector3 to, float duration) => Tween.LocalMove(transform, to, duration);

    public static TweenHandle DoScale(this Transform transform, Vector3 to, float duration) => Tween.Scale(transform, to, duration);

    /// <summary>
    /// Spreads one number over all three axes, so 2 becomes (2, 2, 2) and a stretched transform
    /// ends up uniform.
    /// </summary>
    public static TweenHandle DoScale(this Transform transform, float to, float duration) => Tween.Scale(transform, new Vector3(to), duration);

    /// <summary>
    /// With the default mode a turn never exceeds 180 degrees; pass FullAngles when 360 or 720
    /// should mean whole turns.
    /// </summary>
    public static TweenHandle DoLocalRotate(this Transform transform, Vector3 to, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tween.LocalRotate(transform, to, duration, mode);

    public static TweenHandle DoJump(this Transform transform, Vector3 to, float power, int count, float duration) =>
        Tween.Jump(transform, to, power, count, duration);

    public static TweenHandle DoLocalJump(this Transform transform, Vector3 to, float power, int count, float duration) =>
        Tween.LocalJump(transform, to, power, count, duration);

    public static TweenHandle DoPunch(this Transform transform, PoseChannel channel, Vector3 strength, float duration, int vibrato = 10) =>
        Tween.Punch(transform, channel, strength, duration, vibrato);

    /// <summary>
    /// The defaults declared here are passed on explicitly, so they decide what a short call gets,
    /// whatever Tween.Shake declares.
    /// </summary>
    public static TweenHandle DoShake(this Transform transform, PoseChannel channel, Vector3 strength, float duration,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(transform, channel, strength, duration, vibrato, randomness, fadeOut);

    public static TweenHandle DoColor(this UIImage image, Rgba to, float duration) => Tween.Color(image, to, duration);

    public static TweenHandle DoColor(this UIText text, Rgba to, float duration) => Tween.Color(text, to, duration);

    public static TweenHandle DoFade(this UIImage image, float alpha, float duration) => Tween.Fade(image, alpha, duration);

    public static TweenHandle DoFade(this UIText text, float alpha, float duration) => Tween.Fade(text, alpha, duration);

    /// <summary>
    /// Group alphas multiply down the hierarchy in UIRect.EffectiveAlpha: 0.5 here under a parent
    /// group at 0.5 shows children at 0.25.
    /// </summary>
    public static TweenHandle DoFade(this CanvasGroup group, float alpha, float duration) => Tween.Fade(group, alpha, duration);

    public static TweenHandle DoFillAmount(this UIImage image, float amount, float duration) => Tween.Fill(image, amount, duration);

    /// <summary>
    /// The target is an offset from the anchors, not a canvas point: centred anchors in a root 1280
    /// units wide put the pivot at x = 740 for to.X = 100.
    /// </summary>
    public static TweenHandle DoAnchoredPosition(this UIRect rect, Vector2 to, float duration) => Tween.AnchoredPosition(rect, to, duration);

    /// <summary>Kills the tweens made on this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tween.KillTarget(transform, complete);

    /// <summary>Kills the tweens made on this component; returns how many.</summary>
    public static int KillTweens(this Component component, bool complete = false) => Tween.KillTarget(component, complete);
}
