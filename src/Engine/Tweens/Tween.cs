using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// Makes and controls tweens of the current world. A new tween plays from the next frame on,
/// reading its start value when it starts (after its delay); a tween whose target is destroyed
/// dies without touching it.
/// </summary>
public static class Tween
{
    private static readonly Func<float> ReadsZero = static () => 0f;
    private static readonly Action<float> WritesNothing = static _ => { };

    /// <summary>The current world's tween service.</summary>
    public static Tweens Service => World.Current.Tweens;

    /// <summary>The ease new tweens start with; OutQuad unless changed.</summary>
    public static Ease DefaultEase
    {
        get => Service.DefaultEase;
        set => Service.DefaultEase = value;
    }

    // ---- values --------------------------------------------------------------------------------

    /// <summary>A float read through <paramref name="getter"/> at the start and written through <paramref name="setter"/> each frame.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = New(TweenKind.Float, duration);
        node.SetFloat(getter, setter, end);
        return new TweenHandle(node);
    }

    /// <summary>A tween from 0 to 0 over no time that writes nothing, paused: a stand-in where a tween is expected.</summary>
    public static TweenHandle Placeholder() => To(ReadsZero, WritesNothing, 0f, 0f).Pause();

    /// <summary>An empty sequence; fill it before it starts playing next frame.</summary>
    public static TweenHandle Sequence()
    {
        var service = Service;
        return new TweenHandle(service.Rent(TweenKind.Sequence, 0f, Ease.Linear));
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time, or real time when <paramref name="unscaled"/>.</summary>
    public static TweenHandle DelayedCall(float delay, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var node = Service.Rent(TweenKind.Empty, 0f, Ease.Linear);
        node.SetDelay(delay);
        node.SetUnscaled(unscaled);
        node.OnComplete(action);
        return new TweenHandle(node);
    }

    // ---- transforms ----------------------------------------------------------------------------

    public static TweenHandle Move(Transform transform, Vector3 to, float duration) =>
        OnTransform(TweenKind.Move, transform, to, duration);

    public static TweenHandle LocalMove(Transform transform, Vector3 to, float duration) =>
        OnTransform(TweenKind.LocalMove, transform, to, duration);

    /// <summary>Tweens the local scale.</summary>
    public static TweenHandle Scale(Transform transform, Vector3 to, float duration) =>
        OnTransform(TweenKind.Scale, transform, to, duration);

    /// <summary>Tweens the local rotation to the Euler angles <paramref name="to"/> (degrees).</summary>
    public static TweenHandle LocalRotate(Transform transform, Vector3 to, float duration, RotateMode mode = RotateMode.Shortest)
    {
        if (mode == RotateMode.FullAngles) return OnTransform(TweenKind.LocalEuler, transform, to, duration);
        var h = OnTransform(TweenKind.LocalRotate, transform, Vector3.Zero, duration, out var node);
        node.SetEnd(Angles.Euler(to));
        return h;
    }

    /// <summary>Moves to <paramref name="to"/> in world space in <paramref name="count"/> hops of height <paramref name="power"/>.</summary>
    public static TweenHandle Jump(Transform transform, Vector3 to, float power, int count, float duration)
    {
        var h = OnTransform(TweenKind.Jump, transform, to, duration, out var node);
        node.SetJump(power, count);
        return h;
    }

    /// <summary><see cref="Jump"/> in the parent's space.</summary>
    public static TweenHandle LocalJump(Transform transform, Vector3 to, float power, int count, float duration)
    {
        var h = OnTransform(TweenKind.LocalJump, transform, to, duration, out var node);
        node.SetJump(power, count);
        return h;
    }

    /// <summary>
    /// Swings the local pose out along <paramref name="strength"/> and back, <paramref name="vibrato"/>
    /// swings that die away, ending where it started. Rotation strength is in degrees.
    /// </summary>
    public static TweenHandle Punch(Transform transform, PoseChannel channel, Vector3 strength, float duration, int vibrato = 10)
    {
        var h = OnTransform(TweenKind.Punch, transform, Vector3.Zero, duration, out var node);
        node.SetVibration(channel, strength, vibrato, 0f, fadeOut: true);
        node.SetEase(Ease.Linear);
        return h;
    }

    /// <summary>
    /// Shakes the local pose through <paramref name="vibrato"/> points up to <paramref name="strength"/>
    /// away, each turned up to <paramref name="randomness"/> degrees off the line of the one before,
    /// smaller and smaller when <paramref name="fadeOut"/>; ends where it started.
    /// </summary>
    public static TweenHandle Shake(Transform transform, PoseChannel channel, Vector3 strength, float duration,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var h = OnTransform(TweenKind.Shake, transform, Vector3.Zero, duration, out var node);
        node.SetVibration(channel, strength, vibrato, Math.Clamp(randomness, 0f, 180f), fadeOut);
        node.SetEase(Ease.Linear);
        return h;
    }

    // ---- interface -----------------------------------------------------------------------------

    public static TweenHandle Color(UIImage image, Rgba to, float duration) =>
        OnComponent(TweenKind.ImageColor, image, new Vector4(to.R, to.G, to.B, to.A), duration);

    public static TweenHandle Color(UIText text, Rgba to, float duration) =>
        OnComponent(TweenKind.TextColor, text, new Vector4(to.R, to.G, to.B, to.A), duration);

    public static TweenHandle Fade(UIImage image, float alpha, float duration) =>
        OnComponent(TweenKind.ImageAlpha, image, new Vector4(alpha, 0f, 0f, 0f), duration);

    public static TweenHandle Fade(UIText text, float alpha, float duration) =>
        OnComponent(TweenKind.TextAlpha, text, new Vector4(alpha, 0f, 0f, 0f), duration);

    public static TweenHandle Fade(CanvasGroup group, float alpha, float duration) =>
        OnComponent(TweenKind.GroupAlpha, group, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>Tweens the image's fill amount, held to 0..1.</summary>
    public static TweenHandle Fill(UIImage image, float amount, float duration) =>
        OnComponent(TweenKind.Fill, image, new Vector4(amount, 0f, 0f, 0f), duration);

    public static TweenHandle AnchoredPosition(UIRect rect, Vector2 to, float duration) =>
        OnComponent(TweenKind.AnchoredPosition, rect, new Vector4(to, 0f, 0f), duration);

    // ---- control -------------------------------------------------------------------------------

    /// <summary>Kills every top-level tween with this id; with <paramref name="complete"/> each first jumps to its end. Returns how many.</summary>
    public static int Kill(int id, bool complete = false) => Service.Kill(id, complete);

    public static int Kill(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return Service.Kill(id, complete);
    }

    /// <summary>Jumps every top-level tween with this id to its end, calling its completion.</summary>
    public static int Complete(int id) => Service.Kill(id, complete: true);

    public static int Complete(object id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return Service.Kill(id, complete: true);
    }

    /// <summary>Kills every top-level tween made on <paramref name="target"/> (a transform or an interface component).</summary>
    public static int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Service.KillTarget(target, complete);
    }

    // ---- making --------------------------------------------------------------------------------

    private static TweenNode New(TweenKind kind, float duration)
    {
        var service = Service;
        return service.Rent(kind, duration, service.DefaultEase);
    }

    private static TweenHandle OnTransform(TweenKind kind, Transform transform, Vector3 to, float duration) =>
        OnTransform(kind, transform, to, duration, out _);

    private static TweenHandle OnTransform(TweenKind kind, Transform transform, Vector3 to, float duration, out TweenNode node)
    {
        ArgumentNullException.ThrowIfNull(transform);
        node = New(kind, duration);
        node.SetTarget(transform, transform.GameObject);
        node.SetEnd(new Vector4(to, 0f));
        return new TweenHandle(node);
    }

    private static TweenHandle OnComponent(TweenKind kind, Component target, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var node = New(kind, duration);
        node.SetTarget(target, target);
        node.SetEnd(to);
        return new TweenHandle(node);
    }
}
