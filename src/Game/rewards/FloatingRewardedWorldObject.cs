using System.Numerics;
using Drovane.Engine;
using Transform = Drovane.Engine.Transform;

namespace Drovane.Game.Rewards;

/// <summary>A pickup that bobs up and down and sways on its spot while it is out.</summary>
public abstract class FloatingRewardedWorldObject : RewardedWorldObject
{
    private bool _floating;
    private float _floatTime;
    private bool _idleStarted;

    /// <summary>Seconds between showing and the start of the float.</summary>
    protected virtual float IdleDelay => 0f;

    /// <summary>Poses the floating part during <see cref="IdleDelay"/>; <paramref name="share"/> runs from 0 to 1.</summary>
    protected virtual void PoseBeforeIdle(Transform floating, float share) { }

    protected virtual void OnIdleStarted() { }

    public override void Animate()
    {
        StopAnimate();
        _floating = true;
        _floatTime = -IdleDelay;
        _idleStarted = false;
        if (transformAnimatingObject is { } t) PoseBeforeIdle(t, 0f);
    }

    public override void StopAnimate()
    {
        if (!_floating) return;
        _floating = false;
        _floatTime = 0f;
        if (transformAnimatingObject is not { } t) return;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
    }

    protected override void Tick()
    {
        base.Tick();
        if (!_floating || transformAnimatingObject is not { } t) return;
        _floatTime += World.Clock.DeltaTime;
        if (_floatTime < 0f)
        {
            PoseBeforeIdle(t, 1f + _floatTime / IdleDelay);
            return;
        }
        if (!_idleStarted)
        {
            _idleStarted = true;
            OnIdleStarted();
        }
        float phase = _floatTime * MathF.PI / BobSeconds;
        t.LocalPosition = new Vector3(0f, BobHeight * 0.5f * (1f - MathF.Cos(phase)), 0f);
        t.LocalRotation = Angles.Euler(0f, SwayDegrees * MathF.Sin(phase * 0.5f), 0f);
    }
}

/// <summary>
/// The money bag: it drops from above onto its spot and bounces (its "MoneyBagRW" clip's length), then
/// sparkles and floats.
/// </summary>
public sealed class MoneyBagRewardedWorldObject : FloatingRewardedWorldObject
{
    public const string DropClip = "MoneyBagRW";
    public const float DropHeight = 4f;

    public Animator? animator;
    public ParticleSystem? particleSystem1;

    public override RewardedType RewardedType => RewardedType.MoneyBag;

    protected override float IdleDelay => animator?.GetClipLength(DropClip) ?? 0f;

    // Its drop is its entrance: the model is there at full size at once.
    protected override float SetModel(bool state)
    {
        if (!state)
        {
            particleSystem1?.Stop();
            return base.SetModel(false);
        }
        model.LocalScale = Vector3.One;
        model.LocalRotation = Quaternion.Identity;
        return 0f;
    }

    protected override void PoseBeforeIdle(Transform floating, float share) =>
        floating.LocalPosition = new Vector3(0f, DropHeight * (1f - Bounce(share)), 0f);

    /// <summary>A fall that lands at 0.36 and bounces twice, each bounce lower, to rest at 1.</summary>
    public static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        t = Math.Clamp(t, 0f, 1f);
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }

    protected override void OnIdleStarted() => particleSystem1?.Play();
}

public sealed class MagnetRewardedWorldObject : FloatingRewardedWorldObject
{
    public override RewardedType RewardedType => RewardedType.Magnet;
}

/// <summary>The gold case lies still on its spot.</summary>
public sealed class GoldCaseRewardedWorldObject : RewardedWorldObject
{
    public override RewardedType RewardedType => RewardedType.GoldCase;

    public override void Animate() { }
}
