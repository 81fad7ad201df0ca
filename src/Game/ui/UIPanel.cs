using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>A screen that fades its canvas group in and out, in game time.</summary>
public class UIPanel : UIAnimatedContent
{
    protected bool _skipSoundOnce;
    private Routine? _fade;
    private bool _fadeIsOpening;

    public override void HandleOpening()
    {
        base.HandleOpening();
        content.SetActive(true);
        PlaySound();
        if (hasCanvasGroup && canvasGroup.Exists())
        {
            canvasGroup.Interactable = true;
            canvasGroup.BlocksRaycasts = true;
            StopRoutine(_fade);
            _fadeIsOpening = true;
            _fade = StartRoutine(Fade(canvasGroup, 1f, OnCompletelyOpened));
        }
        else OnCompletelyOpened();
    }

    public override void HandleClosing()
    {
        base.HandleClosing();
        PlaySound();
        if (hasCanvasGroup && canvasGroup.Exists())
        {
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
            // A closing fade does not cut short an opening one: that still ends and reports.
            if (_fade is { IsDone: false } && !_fadeIsOpening) StopRoutine(_fade);
            if (!GameObject.ActiveInHierarchy) { OnCompletelyClosed(); return; }
            _fadeIsOpening = false;
            _fade = StartRoutine(Fade(canvasGroup, 0f, OnCompletelyClosed));
        }
        else OnCompletelyClosed();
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

    /// <summary>The open/close feedback; silent until the sound service is in place.</summary>
    protected virtual void HandlePlaySound() { }

    private IEnumerator Fade(CanvasGroup group, float target, Action onDone)
    {
        float from = group.Alpha;
        float elapsed = 0f;
        while (elapsed < actionDuration)
        {
            yield return null;
            elapsed += World.Clock.DeltaTime;
            group.Alpha = from + (target - from) * Math.Clamp(elapsed / actionDuration, 0f, 1f);
        }
        group.Alpha = target;
        onDone();
    }
}

public sealed class LoadingScreen : UIPanel
{
}

/// <summary>The start-up screen: open and silent from its first frame, its bar filled by the initializer.</summary>
public sealed class SplashScreen : UIPanel
{
    public UIImage fillImage = null!;

    protected override void HandleCreation() => OpenImmediately();

    protected override void HandlePlaySound() { }

    /// <summary>Raised with each new fill, so a caption or a test can follow the bar.</summary>
    public event Action<float>? FillChanged;

    public void SetFill(float amount)
    {
        fillImage.FillAmount = Math.Clamp(amount, 0f, 1f);
        FillChanged?.Invoke(fillImage.FillAmount);
    }

    public float Fill => fillImage.FillAmount;
}
