using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// A screen that slides its container up from below the screen edge. While it is open the HUD's bottom
/// regions are hidden, and the first use of the joystick once it is fully up closes it.
/// </summary>
public class BottomShowPanel : ConditionalUIContent
{
    public const float SlideDuration = 0.35f;
    public const int OpenedSortOrder = 10;

    /// <summary>The sliding rectangle; its authored y is the shown position, y 0 the hidden one.</summary>
    public UIRect container = null!;
    public Canvas? canvas;
    /// <summary>Scrolled back to the top at every opening.</summary>
    public ScrollRect? scrollRect;

    private int _startingSortingOrder;
    private float _bottomStartPos;
    private bool _isCompletelyClosed = true;
    private bool _skipSoundOnce;

    /// <summary>A locked panel refuses to open.</summary>
    public bool IsLocked { get; set; }

    public bool IsCompletelyClosed => _isCompletelyClosed;

    protected override void OnCreate() => HandleCreation();

    protected virtual void HandleCreation()
    {
        _startingSortingOrder = canvas?.SortOrder ?? 0;
        _bottomStartPos = container.AnchoredPosition.Y;
        container.AnchoredPosition = container.AnchoredPosition with { Y = 0f };
        container.GameObject.SetActive(false);
    }

    public override bool BaseCanOpen() => !IsOpened && _isCompletelyClosed && !IsLocked;

    public override void HandleOpening()
    {
        base.HandleOpening();
        _isCompletelyClosed = false;
        if (scrollRect?.Content is { } content) content.AnchoredPosition = Vector2.Zero;
        if (canvas is not null) canvas.SortOrder = OpenedSortOrder;
        PlaySound();
        SetAnimation(true);
        AdjustOtherUIs(false);
    }

    public override void HandleClosing()
    {
        PlaySound();
        SetJoystickControl(false);
        base.HandleClosing();
        SetAnimation(false);
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        SetJoystickControl(true);
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        _isCompletelyClosed = true;
        if (canvas is not null) canvas.SortOrder = _startingSortingOrder;
        AdjustOtherUIs(true);
    }

    public override void OpenImmediately()
    {
        _skipSoundOnce = true;
        base.OpenImmediately();
    }

    public override void CloseImmediately()
    {
        _skipSoundOnce = true;
        base.CloseImmediately();
    }

    private void SetAnimation(bool opening)
    {
        Tween.KillTarget(container);
        if (opening) container.GameObject.SetActive(true);
        var to = container.AnchoredPosition with { Y = opening ? _bottomStartPos : 0f };
        container.DoAnchoredPosition(to, SlideDuration)
            .SetEase(opening ? Ease.OutBack : Ease.InBack)
            .SetLink(GameObject)
            .OnComplete(() =>
            {
                if (opening)
                {
                    OnCompletelyOpened();
                    return;
                }
                container.GameObject.SetActive(false);
                OnCompletelyClosed();
            });
    }

    private void PlaySound()
    {
        if (_skipSoundOnce)
        {
            _skipSoundOnce = false;
            return;
        }
        HandlePlaySound();
    }

    protected virtual void HandlePlaySound() => UIFeedbackSounds.PlayOpenClose();

    /// <summary>Shows (true) or hides (false) the HUD regions the panel covers, under the panel's key.</summary>
    protected virtual void AdjustOtherUIs(bool state)
    {
        UIManager.SetUIPart(UIPartType.BottomButtons, state, InstanceId);
        UIManager.SetUIPart(UIPartType.LeftBottomButtons, state, InstanceId);
        UIManager.SetUIPart(UIPartType.CurrentQuestUI, state, InstanceId);
    }

    /// <summary>While on, the first use of the joystick closes the panel.</summary>
    protected virtual void SetJoystickControl(bool state)
    {
        if (UIManager.Instance?.joyStickHelper is not { } helper) return;
        if (state) helper.StartControlJoystickDeadZoneExtend(InstanceId, Close);
        else helper.StopJoystickControl(InstanceId);
    }
}
