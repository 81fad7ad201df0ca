namespace Drovane.Engine;

/// <summary>
/// A pressable element: raises <see cref="onClick"/> when pressed and released on it, and forwards
/// the press, the release and the pointer leaving. While not <see cref="Interactable"/> it does nothing.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _held;
    private bool _over;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _held = false;
        }
    }

    /// <summary>Held down on this button with the pointer still over it.</summary>
    public bool IsPressed => _held && _over && _interactable;

    public event Action? onClick;
    public event Action<PointerEvent>? onDown;
    public event Action<PointerEvent>? onUp;
    public event Action<PointerEvent>? onExit;

    public void OnPointerDown(PointerEvent e)
    {
        if (!_interactable) return;
        _held = _over = true;
        onDown?.Invoke(e);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!_interactable) return;
        _held = false;
        onUp?.Invoke(e);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (_interactable) onClick?.Invoke();
    }

    public void OnPointerEnter(PointerEvent e) => _over = true;

    public void OnPointerExit(PointerEvent e)
    {
        _over = false;
        if (_interactable) onExit?.Invoke(e);
    }

    protected override void OnDeactivate() => _held = _over = false;
}
