using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// Runs callers' actions when the player starts to move (or lets go of a touch), hiding the
/// stick while such a watch is pending; and runs an action after a short hold or a tap.
/// </summary>
public sealed class JoyStickHelper : Component
{
    public const float HoldBudget = 0.75f;

    private Joystick? _joystick;
    private CanvasGroup? _joystickCanvasGroup;
    private readonly Dictionary<int, Action> _joyStickControls = new();
    private readonly List<Action> _firing = new();
    private Routine? _controllingCor;

    public bool IsWatching => _controllingCor is { IsDone: false };

    protected override void OnCreate()
    {
        _joystick = (InputManager.Joystick as JoystickAdapter)?.joystick;
        if (_joystick is null) return;
        _joystickCanvasGroup = _joystick.GetComponent<CanvasGroup>() ?? _joystick.GameObject.AddComponent<CanvasGroup>();
    }

    public void StartControlJoystickDeadZoneExtend(int key, Action action)
    {
        if (!_joyStickControls.TryAdd(key, action)) return;
        if (_joyStickControls.Count == 1) _controllingCor = StartRoutine(Watch());
    }

    public void StopJoystickControl(int key)
    {
        if (!_joyStickControls.Remove(key) || _joyStickControls.Count > 0) return;
        StopRoutine(_controllingCor);
        _controllingCor = null;
        SetVisible(true);
    }

    public void InvokeOnAfterCdOrCondition(Action action) => StartRoutine(AfterHoldOrTap(action));

    private IEnumerator Watch()
    {
        SetVisible(false);
        bool hadInput = false;
        while (true)
        {
            bool hasInput = InputManager.HasInput;
            bool still = InputManager.GetInput.LengthSquared() < 1e-10f && (_joystick?.Enabled ?? true);
            if (!still || (hadInput && !hasInput)) break;
            hadInput = hasInput;
            yield return StaticWaits.EndOfFrame;
        }
        Fire();
    }

    private void Fire()
    {
        SetVisible(true);
        _firing.Clear();
        _firing.AddRange(_joyStickControls.Values);
        _joyStickControls.Clear();
        _controllingCor = null;
        foreach (var action in _firing) action();
    }

    private IEnumerator AfterHoldOrTap(Action action)
    {
        float budget = HoldBudget;
        while (InputManager.HasInput)
        {
            budget -= World.Clock.DeltaTime;
            if (budget <= 0f)
            {
                action();
                yield break;
            }
            yield return StaticWaits.EndOfFrame;
        }
        // Not held long enough (or not held at all): the release of the next touch decides.
        while (!InputManager.HasInput) yield return StaticWaits.EndOfFrame;
        while (InputManager.HasInput) yield return StaticWaits.EndOfFrame;
        action();
    }

    private void SetVisible(bool visible)
    {
        if (_joystickCanvasGroup is not null) _joystickCanvasGroup.Alpha = visible ? 1f : 0f;
    }
}

/// <summary>A scroll view whose dragging any caller can lock under its key.</summary>
public sealed class LockableScrollRect : Component
{
    public ScrollRect scrollRect = null!;
    private readonly KeyedFlagSet _locks = new();

    public bool IsInputLocked => _locks.IsUp;

    public void SetLock(bool state, int key)
    {
        _locks.Set(state, key);
        scrollRect.DragLocked = _locks.IsUp;
    }
}

/// <summary>A click catcher that can be locked.</summary>
public sealed class ImageClickHandler : Component, IPointerClickHandler
{
    public event Action? onPointerClicked;
    public bool isLocked;

    public void OnPointerClick(PointerEvent e)
    {
        if (!isLocked) onPointerClicked?.Invoke();
    }
}

/// <summary>Raises <see cref="onClicked"/> on a tap anywhere on the panel.</summary>
public sealed class ClickCheckerPanel : Component, IPointerClickHandler
{
    public event Action? onClicked;

    public void OnPointerClick(PointerEvent e) => onClicked?.Invoke();
}
