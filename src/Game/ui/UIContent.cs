using System.Collections;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.UI;

public interface IOpenable
{
    bool IsOpened { get; set; }
    void Open();
    void Close();
}

/// <summary>A screen's open/close state machine with its four notification points.</summary>
public class UIContent : Component, IOpenable
{
    public bool IsOpened { get; set; }

    public event Action? onOpened;
    public event Action? onCompletelyOpened;
    public event Action? onClosed;
    public event Action? onCompletelyClosed;

    public virtual void Open()
    {
        if (!CanOpen()) return;
        IsOpened = true;
        HandleOpening();
    }

    public virtual void Close()
    {
        if (!BaseCanClose()) return;
        IsOpened = false;
        HandleClosing();
    }

    public virtual bool CanOpen() => BaseCanOpen();
    public virtual bool BaseCanOpen() => !IsOpened;
    public virtual bool BaseCanClose() => IsOpened;
    public bool CanClose() => BaseCanClose();

    public virtual void HandleOpening() => onOpened?.Invoke();
    public virtual void HandleClosing() => onClosed?.Invoke();
    public virtual void OnCompletelyOpened() => onCompletelyOpened?.Invoke();
    public virtual void OnCompletelyClosed() => onCompletelyClosed?.Invoke();

    public virtual void CloseImmediately()
    {
        IsOpened = false;
        HandleClosing();
        OnCompletelyClosed();
    }

    public virtual void OpenImmediately()
    {
        IsOpened = true;
        HandleOpening();
        OnCompletelyOpened();
    }
}

/// <summary>
/// A screen that waits to open while a camera look plays or a non-conflictable screen is open,
/// and opens by itself at the end of the first frame the way is free.
/// </summary>
public class ConditionalUIContent : UIContent
{
    public bool byPassOpeningLock;
    private Routine? _waitingCor;

    private static bool IsBlockedNow => CameraManager.IsCameraLooking || UIManager.IsAnyNonConflictAbleContentsOpened;

    public bool IsWaitingToOpen => _waitingCor is { IsDone: false };

    public override bool CanOpen()
    {
        if (!BaseCanOpen()) return false;
        if (!IsBlockedNow || byPassOpeningLock) return true;
        StopRoutine(_waitingCor);
        _waitingCor = GameObject.ActiveInHierarchy ? StartRoutine(OpenWhenFree()) : null;
        return false;
    }

    /// <summary>Drops an opening that waits for the way to be free.</summary>
    public virtual void CancelWaitingToOpen()
    {
        StopRoutine(_waitingCor);
        _waitingCor = null;
    }

    /// <summary>Whether a waiting screen may open now; the screen-show blockers count here.</summary>
    public virtual bool ConditionalCanOpen() => !IsBlockedNow && !GameManager.IsScreenBlocked;

    private IEnumerator OpenWhenFree()
    {
        while (!ConditionalCanOpen()) yield return StaticWaits.EndOfFrame;
        IsOpened = true;
        HandleOpening();
    }
}

/// <summary>A screen whose opening and closing take <see cref="actionDuration"/> seconds; it starts closed.</summary>
public abstract class UIAnimatedContent : ConditionalUIContent
{
    public float actionDuration = 0.3f;
    public bool hasCanvasGroup = true;
    public CanvasGroup? canvasGroup;
    public GameObject content = null!;

    protected bool HasGroup => hasCanvasGroup && canvasGroup.Exists();

    protected override void OnCreate() => HandleCreation();

    /// <summary>Every panel and popup starts closed, hidden and silent.</summary>
    protected virtual void HandleCreation() => CloseImmediately();

    public override void CloseImmediately()
    {
        base.CloseImmediately();
        content.SetActive(false);
        if (HasGroup)
        {
            canvasGroup!.GameObject.SetActive(true);
            canvasGroup.Interactable = false;
            canvasGroup.Alpha = 0f;
        }
    }

    public override void OpenImmediately()
    {
        base.OpenImmediately();
        content.SetActive(true);
        if (HasGroup)
        {
            canvasGroup!.GameObject.SetActive(true);
            canvasGroup.Interactable = true;
            canvasGroup.Alpha = 1f;
        }
    }

    public void OnCloseButtonClick() => Close();
}

/// <summary>A screen that fades its canvas group in and out, in game time.</summary>
public class UIPanel : UIAnimatedContent
{
    protected bool _skipSoundOnce;
    private TweenHandle _closingFade;

    public override void HandleOpening()
    {
        base.HandleOpening();
        content.SetActive(true);
        PlaySound();
        if (!HasGroup)
        {
            OnCompletelyOpened();
            return;
        }
        var group = canvasGroup!;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        Tween.KillTarget(group);
        group.DoFade(1f, actionDuration).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(OnCompletelyOpened);
    }

    public override void HandleClosing()
    {
        base.HandleClosing();
        PlaySound();
        if (!HasGroup)
        {
            OnCompletelyClosed();
            return;
        }
        var group = canvasGroup!;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        // An opening fade still running is left to end and report; only an earlier closing one goes.
        _closingFade.Kill();
        _closingFade = group.DoFade(0f, actionDuration).SetEase(Ease.Linear).SetId(InstanceId).SetLink(GameObject).OnComplete(OnCompletelyClosed);
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        content.SetActive(false);
    }

    public override void CloseImmediately()
    {
        _skipSoundOnce = true;
        base.CloseImmediately();
    }

    public override void OpenImmediately()
    {
        _skipSoundOnce = true;
        base.OpenImmediately();
    }

    public void PlaySound()
    {
        if (_skipSoundOnce) { _skipSoundOnce = false; return; }
        HandlePlaySound();
    }

    protected virtual void HandlePlaySound() => UIFeedbackSounds.PlayOpenClose();
}

/// <summary>A screen that scales its content in and out, in real time, so it animates while the game is paused.</summary>
public class UIPopup : UIAnimatedContent
{
    protected bool _skipSoundOnce;
    public bool isCompletelyClosed = true;
    public bool isCompletelyOpened;

    public override void HandleOpening()
    {
        isCompletelyClosed = false;
        base.HandleOpening();
        var t = content.Transform;
        Tween.KillTarget(t);
        content.SetActive(true);
        t.DoScale(1f, actionDuration).SetEase(Ease.OutBack).SetUpdate(true).SetLink(GameObject).OnComplete(OnCompletelyOpened);
        PlaySound();
        if (HasGroup)
        {
            var group = canvasGroup!;
            group.BlocksRaycasts = true;
            // Closed at creation leaves the group non-interactable; an opened popup takes presses.
            group.Interactable = true;
            Tween.KillTarget(group);
            group.GameObject.SetActive(true);
            group.Alpha = 0f;
            group.DoFade(1f, actionDuration).SetUpdate(true).SetLink(GameObject);
        }
    }

    public override void HandleClosing()
    {
        isCompletelyOpened = false;
        base.HandleClosing();
        var t = content.Transform;
        Tween.KillTarget(t);
        t.LocalScale = System.Numerics.Vector3.One;
        t.DoScale(0f, actionDuration).SetEase(Ease.InBack).SetUpdate(true).SetLink(GameObject).OnComplete(OnCompletelyClosed);
        PlaySound();
        if (HasGroup)
        {
            var group = canvasGroup!;
            group.BlocksRaycasts = false;
            Tween.KillTarget(group);
            group.DoFade(0f, actionDuration).SetUpdate(true).SetLink(GameObject);
        }
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        isCompletelyOpened = true;
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        content.SetActive(false);
        isCompletelyClosed = true;
    }

    public override void CloseImmediately()
    {
        _skipSoundOnce = true;
        content.Transform.LocalScale = System.Numerics.Vector3.Zero;
        base.CloseImmediately();
    }

    public override void OpenImmediately()
    {
        _skipSoundOnce = true;
        content.Transform.LocalScale = System.Numerics.Vector3.One;
        base.OpenImmediately();
    }

    public void PlaySound()
    {
        if (_skipSoundOnce) { _skipSoundOnce = false; return; }
        HandlePlaySound();
    }

    protected virtual void HandlePlaySound() => UIFeedbackSounds.PlayOpenClose();
}

/// <summary>Covers scene changes; the 3D loading bar shows inside it from its opening until it has completely closed.</summary>
public sealed class LoadingScreen : UIPanel
{
    private static WorldUIObjectsHandler? WorldUIObjects => UIManager.Instance?.worldUIObjectsHandler.OrNull();

    public override void HandleOpening()
    {
        base.HandleOpening();
        WorldUIObjects?.SetWorldUIObject(WorldUIObjectType.LoadingBar, true);
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        WorldUIObjects?.SetWorldUIObject(WorldUIObjectType.LoadingBar, false);
    }
}

/// <summary>The start-up screen: open and silent from its first frame, its bar filled by the initializer.</summary>
public sealed class SplashScreen : UIPanel
{
    public UIImage fillImage = null!;

    /// <summary>Raised with each new fill, so a caption or a test can follow the bar.</summary>
    public event Action<float>? FillChanged;

    public float Fill => fillImage.FillAmount;

    protected override void HandleCreation() => OpenImmediately();

    protected override void HandlePlaySound() { }

    public void SetFill(float amount)
    {
        fillImage.FillAmount = Math.Clamp(amount, 0f, 1f);
        FillChanged?.Invoke(fillImage.FillAmount);
    }

    private bool _goesWhenClosed;

    /// <summary>Fades out over whatever follows, outliving its scene, and takes its canvas with it once closed.</summary>
    public void CloseAndLeave()
    {
        World.KeepAcrossScenes(GameObject);
        _goesWhenClosed = true;
        Close();
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        if (!_goesWhenClosed) return;
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        root.GameObject.Destroy();
    }
}

/// <summary>The open/close feedback of screens: a sound and a light haptic.</summary>
internal static class UIFeedbackSounds
{
    public static void PlayOpenClose()
    {
        SoundManager.Instance?.PlaySound(SoundType.UiPopupPanelOpenClose);
        HapticManager.GenerateHaptic(HapticType.LightImpact);
    }
}
