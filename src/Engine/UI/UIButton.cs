namespace Drovane.Engine;

/// <summary>
/// A pressable element: raises <see cref="onClick"/> when pressed and released on it, and forwards
/// the press, the release and the pointer leaving. While not <see cref="Interactable"/> it does nothing.
/// For a moment after <see cref="HoldClicks"/> its clicks are dropped: a button that has just changed what
/// it does, or moved under the pointer, does not take the second click of a double click meant for what was there.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Real seconds a held button drops clicks: longer than the gap of a quick double click.</summary>
    public const float ChangeHoldSeconds = 0.45f;

    private bool _interactable = true;
    private bool _held;
    private bool _over;
    private double _holdUntil = double.NegativeInfinity;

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

    /// <summary>Clicks are being dropped after a change.</summary>
    public bool IsHoldingClicks => World.Clock.RealTimeAsDouble < _holdUntil;

    /// <summary>Drops this button's clicks for <paramref name="seconds"/> of real time from now.</summary>
    public void HoldClicks(float seconds = ChangeHoldSeconds) =>
        _holdUntil = Math.Max(_holdUntil, World.Clock.RealTimeAsDouble + seconds);

    public void OnPointerClick(PointerEvent e)
    {
        if (_interactable && !IsHoldingClicks) onClick?.Invoke();
    }

    public void OnPointerEnter(PointerEvent e) => _over = true;

    public void OnPointerExit(PointerEvent e)
    {
        _over = false;
        if (_interactable) onExit?.Invoke(e);
    }

    protected override void OnDeactivate() => _held = _over = false;
}
