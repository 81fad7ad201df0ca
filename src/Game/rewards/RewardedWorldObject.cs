using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;
using Transform = Drovane.Engine.Transform;

namespace Drovane.Game.Rewards;

/// <summary>
/// A rewarded pickup lying in the bank: a model over a filling ring. Standing in the ring until it fills
/// opens the kind's rewarded popup.
/// </summary>
public class RewardedWorldObject : Component
{
    public const float ShowSeconds = 0.35f;
    public const float BobHeight = 0.45f;
    public const float BobSeconds = 2f;
    public const float SwayDegrees = 45f;

    public RewardedType rewardedType;
    public PickupZone zone = null!;
    public Transform model = null!;
    /// <summary>The part that floats; none for a pickup that lies still.</summary>
    public Transform? transformAnimatingObject;
    public GameObject? title;

    public bool IsOpened { get; private set; }

    /// <summary>Its hiding show is still playing.</summary>
    public bool IsHiding { get; private set; }

    // Shown and hidden by its own clock rather than by tweens: pickups come and go all game long.
    private float _showTime = -1f;
    private float _floatTime;
    private bool _idleStarted;

    /// <summary>The model appears at full size at once, its own entrance playing instead of the grow and turn.</summary>
    protected virtual bool ShowsModelAtOnce => false;

    /// <summary>Seconds between showing and the start of the idle float.</summary>
    protected virtual float IdleDelay => 0f;

    /// <summary>Poses the floating part during <see cref="IdleDelay"/>; <paramref name="share"/> runs from 0 to 1.</summary>
    protected virtual void PoseBeforeIdle(Transform floating, float share) { }

    protected virtual void OnIdleStarted() { }

    protected virtual void OnHidingStarted() { }

    private float ModelSeconds => ShowsModelAtOnce ? 0f : ShowSeconds;

    protected override void OnCreate()
    {
        model.LocalScale = Vector3.Zero;
        zone.Transform.LocalScale = Vector3.Zero;
        zone.SetOn(false);
        title?.SetActive(false);
        zone.onZoneInteracted += OnZoneInteracted;
    }

    protected override void OnDestroyed() => zone.onZoneInteracted -= OnZoneInteracted;

    private void OnZoneInteracted()
    {
        if (!IsOpened) return;
        UIManager.GetRewardedPopUp<RewardedPopUp>(rewardedType)?.OpenPopUp(RewardedPlaceType.Offer, false);
    }

    /// <summary>Shows or hides the pickup; returns how long that takes (0 when it is already so). Hidden, it stays at zero scale until shown again.</summary>
    public float SetRewarded(bool state)
    {
        if (IsOpened == state) return 0f;
        IsOpened = state;
        IsHiding = !state;
        zone.SetOn(false);
        title?.SetActive(state);
        _showTime = 0f;
        if (state)
        {
            AnalyticsManager.SendRewardedEvent(rewardedType, BasicEventType.Show, null, RewardedPlaceType.Offer);
            _floatTime = -IdleDelay;
            _idleStarted = false;
            if (transformAnimatingObject is { } t) PoseBeforeIdle(t, 0f);
            return ModelSeconds + ShowSeconds;
        }
        OnHidingStarted();
        return 2f * ShowSeconds;
    }

    protected override void Tick()
    {
        float dt = World.Clock.DeltaTime;
        if (_showTime >= 0f)
        {
            _showTime += dt;
            // Showing: the model turns and grows, then the ring. Hiding: the ring goes, then the model.
            float first = Math.Clamp(_showTime / ShowSeconds, 0f, 1f);
            float second = Math.Clamp((_showTime - ShowSeconds) / ShowSeconds, 0f, 1f);
            if (IsOpened)
            {
                if (ShowsModelAtOnce)
                {
                    second = first;
                    first = 1f;
                }
                float m = Easing.Evaluate(Ease.OutBack, first);
                model.LocalScale = new Vector3(m);
                model.LocalRotation = Angles.Euler(0f, ShowsModelAtOnce ? 0f : 360f * first, 0f);
                zone.Transform.LocalScale = new Vector3(Easing.Evaluate(Ease.OutBack, second));
                if (second >= 1f)
                {
                    _showTime = -1f;
                    zone.SetOn(true);
                }
            }
            else
            {
                zone.Transform.LocalScale = new Vector3(1f - Easing.Evaluate(Ease.InBack, first));
                model.LocalScale = new Vector3(1f - Easing.Evaluate(Ease.InBack, second));
                if (second >= 1f)
                {
                    _showTime = -1f;
                    IsHiding = false;
                    model.LocalScale = Vector3.Zero;
                    zone.Transform.LocalScale = Vector3.Zero;
                }
            }
        }
        if (transformAnimatingObject is { } t)
        {
            if (IsOpened)
            {
                _floatTime += dt;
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
            else if (_floatTime != 0f)
            {
                _floatTime = 0f;
                t.LocalPosition = Vector3.Zero;
                t.LocalRotation = Quaternion.Identity;
            }
        }
    }
}

/// <summary>
/// The money bag: it drops from above onto its spot and bounces (its "MoneyBagRW" clip's length), then
/// sparkles and floats.
/// </summary>
public sealed class MoneyBagRewardedWorldObject : RewardedWorldObject
{
    public const string DropClip = "MoneyBagRW";
    public const float DropHeight = 4f;

    public Animator? animator;
    public ParticleSystem? particleSystem1;

    protected override bool ShowsModelAtOnce => true;

    protected override float IdleDelay => animator?.GetClipLength(DropClip) ?? 0f;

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

    protected override void OnHidingStarted() => particleSystem1?.Stop();
}

/// <summary>
/// The ring of a pickup. It keeps polling while switched off and only refuses the player then, so that
/// switching it on and off builds nothing.
/// </summary>
public sealed class PickupZone : FillingZone
{
    public bool IsOn { get; private set; }

    public void SetOn(bool state)
    {
        IsOn = state;
        if (!state) SetInteractState(false);
    }

    public override bool CanInteract(IZoneInteractable interactable) => IsOn && base.CanInteract(interactable);
}
