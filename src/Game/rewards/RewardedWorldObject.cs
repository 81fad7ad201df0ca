using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;
using Transform = Drovane.Engine.Transform;

namespace Drovane.Game.Rewards;

/// <summary>
/// A rewarded pickup lying in the bank: a model over a filling ring. Standing in the ring until it fills
/// opens the kind's rewarded popup.
/// </summary>
public abstract class RewardedWorldObject : Component
{
    public const float ShowSeconds = 0.35f;
    public const float BobHeight = 0.45f;
    public const float BobSeconds = 2f;
    public const float SwayDegrees = 45f;

    public PickupZone zone = null!;
    public Transform model = null!;
    /// <summary>The part that floats.</summary>
    public Transform? transformAnimatingObject;
    public GameObject? title;

    public abstract RewardedType RewardedType { get; }

    public bool IsOpened { get; private set; }

    /// <summary>Its hiding show is still playing.</summary>
    public bool IsHiding { get; private set; }

    // Shown and hidden by its own clock rather than by tweens: pickups come and go all game long.
    private float _showTime = -1f;
    private float _modelSeconds;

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
        UIManager.GetRewardedPopUp<RewardedPopUp>(RewardedType)?.OpenPopUp(RewardedPlaceType.Offer, false);
    }

    /// <summary>The idle animation, from showing until hiding (the pickup is kept, hidden, between its appearances).</summary>
    public abstract void Animate();

    public virtual void StopAnimate() { }

    /// <summary>Starts the model's show or hide; returns how long it takes (0: done at once).</summary>
    protected virtual float SetModel(bool state) => ShowSeconds;

    /// <summary>Shows or hides the pickup; returns how long that takes (0 when it is already so). Hidden, it stays at zero scale until shown again.</summary>
    public float SetRewarded(bool state)
    {
        if (IsOpened == state) return 0f;
        IsOpened = state;
        IsHiding = !state;
        SetZone(state);
        _showTime = 0f;
        if (state)
        {
            AnalyticsManager.SendRewardedEvent(RewardedType, BasicEventType.Show, null, RewardedPlaceType.Offer);
            _modelSeconds = SetModel(true);
            Animate();
            return _modelSeconds + ShowSeconds;
        }
        _modelSeconds = SetModel(false);
        StopAnimate();
        return ShowSeconds + _modelSeconds;
    }

    // The ring takes the player only once it has grown in.
    private void SetZone(bool state)
    {
        zone.SetOn(false);
        title?.SetActive(state);
    }

    protected override void Tick()
    {
        if (_showTime < 0f) return;
        _showTime += World.Clock.DeltaTime;
        // Showing: the model turns and grows, then the ring. Hiding: the ring goes, then the model.
        if (IsOpened)
        {
            if (_modelSeconds > 0f)
            {
                float m = Math.Clamp(_showTime / _modelSeconds, 0f, 1f);
                model.LocalScale = new Vector3(Easing.Evaluate(Ease.OutBack, m));
                model.LocalRotation = Angles.Euler(0f, 360f * m, 0f);
            }
            float z = Math.Clamp((_showTime - _modelSeconds) / ShowSeconds, 0f, 1f);
            zone.Transform.LocalScale = new Vector3(Easing.Evaluate(Ease.OutBack, z));
            if (z >= 1f)
            {
                _showTime = -1f;
                zone.SetOn(true);
            }
            return;
        }
        zone.Transform.LocalScale = new Vector3(1f - Easing.Evaluate(Ease.InBack, Math.Clamp(_showTime / ShowSeconds, 0f, 1f)));
        float share = _modelSeconds > 0f ? Math.Clamp((_showTime - ShowSeconds) / _modelSeconds, 0f, 1f) : 1f;
        model.LocalScale = new Vector3(1f - Easing.Evaluate(Ease.InBack, share));
        if (_modelSeconds > 0f ? share >= 1f : _showTime >= ShowSeconds)
        {
            _showTime = -1f;
            IsHiding = false;
            model.LocalScale = Vector3.Zero;
            zone.Transform.LocalScale = Vector3.Zero;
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
