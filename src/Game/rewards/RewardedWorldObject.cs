using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Foundation;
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

    public RewardedType rewardedType;
    public FillingZone zone = null!;
    public Transform model = null!;
    /// <summary>The part that floats; none for a pickup that lies still.</summary>
    public Transform? transformAnimatingObject;
    public GameObject? title;

    public bool IsOpened { get; private set; }

    private int AnimationId => InstanceId;

    protected override void OnCreate()
    {
        model.LocalScale = Vector3.Zero;
        zone.Transform.LocalScale = Vector3.Zero;
        zone.Enabled = false;
        title?.SetActive(false);
        zone.onZoneInteracted += OnZoneInteracted;
    }

    protected override void OnDestroyed() => zone.onZoneInteracted -= OnZoneInteracted;

    private void OnZoneInteracted()
    {
        if (!IsOpened) return;
        UIManager.GetRewardedPopUp<RewardedPopUp>(rewardedType)?.OpenPopUp(RewardedPlaceType.Offer, false);
    }

    /// <summary>Shows or hides the pickup; returns how long that takes (0 when it is already so). Hidden, it destroys itself.</summary>
    public float SetRewarded(bool state)
    {
        if (IsOpened == state) return 0f;
        IsOpened = state;
        Tween.KillTarget(model);
        Tween.KillTarget(zone.Transform);
        zone.Enabled = false;
        title?.SetActive(state);
        if (state)
        {
            AnalyticsManager.SendRewardedEvent(rewardedType, BasicEventType.Show, null, RewardedPlaceType.Offer);
            model.DoScale(1f, ShowSeconds).SetEase(Ease.OutBack).SetLink(GameObject);
            model.DoLocalRotate(new Vector3(0f, 360f, 0f), ShowSeconds, RotateMode.FullAngles).SetLink(GameObject);
            zone.Transform.DoScale(1f, ShowSeconds).SetDelay(ShowSeconds).SetEase(Ease.OutBack).SetLink(GameObject)
                .OnComplete(() => { if (IsOpened) zone.Enabled = true; });
            Animate();
        }
        else
        {
            StopAnimate();
            zone.Transform.DoScale(0f, ShowSeconds).SetEase(Ease.InBack).SetLink(GameObject);
            model.DoScale(0f, ShowSeconds).SetDelay(ShowSeconds).SetEase(Ease.InBack).SetLink(GameObject)
                .OnComplete(() => GameObject.Destroy());
        }
        return 2f * ShowSeconds;
    }

    /// <summary>Floats and sways while out.</summary>
    protected virtual void Animate()
    {
        if (transformAnimatingObject is not { } t) return;
        StopAnimate();
        t.DoLocalMove(new Vector3(0f, 0.45f, 0f), 2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId(AnimationId).SetLink(GameObject);
        t.DoLocalRotate(new Vector3(0f, 45f, 0f), 2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId(AnimationId).SetLink(GameObject);
    }

    protected void StopAnimate()
    {
        Tween.Kill(AnimationId);
        if (transformAnimatingObject is { } t)
        {
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
        }
    }
}
