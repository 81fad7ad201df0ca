/*
 * Drives the floor model and the optional currency icon of a zone by scale tweens. Open and Close
 * switch the model on and off, SetDropZone swells it between those two, and the icon follows its
 * own pair of calls. The model's methods share one transform, so each stops the running tweens
 * before starting its own. Nullable state flags let the first request in either direction through.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Zones;

/// <summary>The zone's floor model: pops in and out, swells while the player pays; and its currency icon.</summary>
public sealed class DropZoneAnimator : Component, IOpenable
{
    public const float DefaultOpeningDuration = 0.35f;
    public const float OpenDelay = 0.3f;
    public const float PayingScale = 1.1f;

    public Transform model = null!;
    public float openingDuration = DefaultOpeningDuration;
    public bool hasIcon;
    public Transform? icon;
    public bool? isActive;
    public bool isLockedForSetting;

    /// <summary>
    /// Null until the first icon call, so an initial OpenIcon or CloseIcon both take effect
    /// whatever the scene shows.
    /// </summary>
    private bool? _isIconOpened;
    private bool _animationIsPlaying;
    private bool _isClosing;

    /// <summary>
    /// Assigning does nothing; the value follows isActive, and null reads as not opened.
    /// </summary>
    public bool IsOpened { get => isActive == true; set { } }
    public bool IsSwollen => _animationIsPlaying;

    public void Open()
    {
        if (isActive == true) return;
        isActive = true;
        _isClosing = false;
        model.KillTweens();
        model.GameObject.SetActive(true);
        // Zeroed before the delay, so the model stays invisible for 0.3 s and, at the default
        // duration, reaches full size after about 0.65 s.
        model.LocalScale = Vector3.Zero;
        model.DoScale(1f, openingDuration).SetEase(Ease.OutBack).SetDelay(OpenDelay).SetLink(GameObject);
    }

    public void Close()
    {
        if (isActive == false) return;
        isActive = false;
        model.KillTweens();
        // Stays set until the next Open, which keeps SetDropZone from scaling a model that is
        // shrinking or hidden.
        _isClosing = true;
        model.DoScale(0f, openingDuration).SetEase(Ease.InBack).SetLink(GameObject)
            .OnComplete(() => model.GameObject.SetActive(false));
    }

    public void SetDropZone(bool state)
    {
        // The setting lock blocks only the return to normal size, not the swell. Repeated requests
        // for the same state stop here and do not restart the tween.
        if ((!state && isLockedForSetting) || state == _animationIsPlaying || _isClosing) return;
        _animationIsPlaying = state;
        model.KillTweens();
        model.DoScale(state ? PayingScale : 1f, 0.2f).SetLink(GameObject);
    }

    public void OpenIcon()
    {
        if (!hasIcon || icon is null || _isIconOpened == true) return;
        _isIconOpened = true;
        icon.KillTweens();
        icon.GameObject.SetActive(true);
        icon.LocalScale = Vector3.Zero;
        icon.DoScale(1f, 0.3f).SetEase(Ease.OutBack).SetLink(GameObject);
    }

    public void CloseIcon()
    {
        if (!hasIcon || icon is null || _isIconOpened == false) return;
        _isIconOpened = false;
        icon.KillTweens();
        icon.DoScale(0f, 0.3f).SetEase(Ease.InBack).SetLink(GameObject).OnComplete(() => icon.GameObject.SetActive(false));
    }
}
