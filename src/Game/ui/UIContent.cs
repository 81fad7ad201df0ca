using Drovane.Engine;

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

/// <summary>A screen whose opening and closing take <see cref="actionDuration"/> seconds; it starts closed.</summary>
public abstract class UIAnimatedContent : UIContent
{
    public float actionDuration = 0.3f;
    public bool hasCanvasGroup = true;
    public CanvasGroup? canvasGroup;
    public GameObject content = null!;

    protected override void OnCreate() => HandleCreation();

    /// <summary>Every panel and popup starts closed, hidden and silent.</summary>
    protected virtual void HandleCreation() => CloseImmediately();

    public override void CloseImmediately()
    {
        base.CloseImmediately();
        content.SetActive(false);
        if (hasCanvasGroup && canvasGroup.Exists())
        {
            canvasGroup.GameObject.SetActive(true);
            canvasGroup.Interactable = false;
            canvasGroup.Alpha = 0f;
        }
    }

    public override void OpenImmediately()
    {
        base.OpenImmediately();
        content.SetActive(true);
        if (hasCanvasGroup && canvasGroup.Exists())
        {
            canvasGroup.GameObject.SetActive(true);
            canvasGroup.Interactable = true;
            canvasGroup.Alpha = 1f;
        }
    }

    public void OnCloseButtonClick() => Close();
}
