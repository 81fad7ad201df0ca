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
    public PickupZone zone = null!;
    public Transform model = null!;
    /// <summary>The part that floats; none for a pickup that lies still.</summary>
    public Transform? transformAnimatingObject;
    public GameObject? title;

    public bool IsOpened { get; private set; }

    /// <summary>Its hiding show is still playing.</summary>
    public bool IsHiding { get; private set; }

    private int AnimationId => InstanceId;
    private Action? _onShown;
    private Action? _onHidden;

    protected override void OnCreate()
    {
        model.LocalScale = Vector3.Zero;
        zone.Transform.LocalScale = Vector3.Zero;
        zone.SetOn(false);
        title?.SetActive(false);
        zone.onZoneInteracted += OnZoneInteracted;
        _onShown = () => { if (IsOpened) zone.SetOn(true); };
        // Hidden, it stays active at zero scale: waking its ring again would start a new routine.
        _onHidden = () => IsHiding = false;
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
        Tween.KillTarget(model);
        Tween.KillTarget(zone.Transform);
        zone.SetOn(false);
        title?.SetActive(state);
        if (state)
        {
            AnalyticsManager.SendRewardedEvent(rewardedType, BasicEventType.Show, null, RewardedPlaceType.Offer);
            model.DoScale(1f, ShowSeconds).SetEase(Ease.OutBack).SetLink(GameObject);
            model.DoLocalRotate(new Vector3(0f, 360f, 0f), ShowSeconds, RotateMode.FullAngles).SetLink(GameObject);
            IsHiding = false;
            zone.Transform.DoScale(1f, ShowSeconds).SetDelay(ShowSeconds).SetEase(Ease.OutBack).SetLink(GameObject).OnComplete(_onShown!);
            Animate();
        }
        else
        {
            StopAnimate();
            zone.Transform.DoScale(0f, ShowSeconds).SetEase(Ease.InBack).SetLink(GameObject);
            IsHiding = true;
            model.DoScale(0f, ShowSeconds).SetDelay(ShowSeconds).SetEase(Ease.InBack).SetLink(GameObject).OnComplete(_onHidden!);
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
