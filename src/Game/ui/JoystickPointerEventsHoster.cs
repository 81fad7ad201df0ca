using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// Lets touches on the quest card through to the joystick's surface, so that a drag that starts on the card
/// still walks the player; the surface then presses the card itself.
/// </summary>
public sealed class IgnoreQuestButtonTouchRaycaster : IgnoreObjectTouchRaycaster
{
    public Quests.QuestScreenButton? questScreenButton;

    protected override UIImage? GetIgnoringObjectWillSet() => (questScreenButton ?? UIManager.Instance?.questScreenButton)?.bgImage;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Judged at the touch's own point, so a press that lands on the card without hovering it first passes too.
        if (_ignoringObject.Exists() && _ignoringObject.Transform.Parent is { } card)
            card.GameObject.AddComponent(new PassThroughFilter { owner = this });
    }

    private sealed class PassThroughFilter : Component, IRaycastFilter
    {
        public IgnoreQuestButtonTouchRaycaster? owner;

        public bool IsRaycastLocationValid(Vector2 screenPoint)
        {
            if (owner is not { IsActiveAndEnabled: true } filter) return true;
            filter.IsRaycastLocationValid(screenPoint);
            return !filter.isObjectsInSameRaycast;
        }
    }
}

/// <summary>
/// The joystick's touch surface: a press that starts where the quest card lies over it drives the stick and also
/// presses the card. Let go there and the card is clicked; move the stick out of its dead zone, or the finger off
/// the card, and the card's press is cancelled, so a drag from the card only walks.
/// </summary>
public sealed class JoystickPointerEventsHoster : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    private Joystick? _joystick;
    private UIButton? _screenButton;
    private IgnoreQuestButtonTouchRaycaster? _ignoreQuestButtonTouchRaycaster;
    private bool _isCardPressed;
    private readonly Action _cancelPress;

    public JoystickPointerEventsHoster() => _cancelPress = CancelCardPress;

    /// <summary>The touch lies on both the surface and the quest card.</summary>
    public bool IsObjectsInSameRaycast => _ignoreQuestButtonTouchRaycaster is { isObjectsInSameRaycast: true };

    public bool IsCardPressed => _isCardPressed;

    /// <summary>Puts the surface's relay and the card's touch filter on the stick; the quest card must exist.</summary>
    public static JoystickPointerEventsHoster Attach(Joystick stick, Quests.QuestScreenButton card)
    {
        var filter = stick.GameObject.AddComponent(new IgnoreQuestButtonTouchRaycaster { questScreenButton = card, objectToInteract = stick.Surface });
        return stick.GameObject.AddComponent(new JoystickPointerEventsHoster { _ignoreQuestButtonTouchRaycaster = filter, _screenButton = card.button });
    }

    protected override void OnCreate()
    {
        _joystick = GetComponent<Joystick>();
        _screenButton ??= UIManager.Instance?.questScreenButton?.button;
        _ignoreQuestButtonTouchRaycaster ??= GetComponent<IgnoreQuestButtonTouchRaycaster>();
        if (_ignoreQuestButtonTouchRaycaster is { } filter) filter.onPointerExit += _cancelPress;
    }

    protected override void OnDestroyed()
    {
        if (_ignoreQuestButtonTouchRaycaster is { } filter) filter.onPointerExit -= _cancelPress;
    }

    // The stick on this object hears the press itself; here only the card's share.
    public void OnPointerDown(PointerEvent e)
    {
        if (!IsObjectsInSameRaycast || !CardTakesTouches() || _screenButton is not { } button) return;
        _isCardPressed = true;
        SendToCard(button, CardNotice.Down, e);
        UIManager.Instance?.joyStickHelper?.StartControlJoystickDeadZoneExtend(InstanceId, _cancelPress);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!_isCardPressed || _screenButton is not { } button) return;
        bool click = button.IsPressed && IsObjectsInSameRaycast;
        _isCardPressed = false;
        UIManager.Instance?.joyStickHelper?.StopJoystickControl(InstanceId);
        SendToCard(button, CardNotice.Up, e);
        if (click) SendToCard(button, CardNotice.Click, e);
    }

    public void OnPointerExit(PointerEvent e) => CancelCardPress();

    private void CancelCardPress()
    {
        if (!_isCardPressed || _screenButton is not { } button) return;
        _isCardPressed = false;
        UIManager.Instance?.joyStickHelper?.StopJoystickControl(InstanceId);
        var at = World.Input.PointerPosition;
        SendToCard(button, CardNotice.Exit, new PointerEvent(at, Vector2.Zero, at, null));
    }

    private enum CardNotice { Down, Up, Click, Exit }

    // Every handler on the card hears it, as from a touch of its own: the button and its press animation.
    private static void SendToCard(UIButton button, CardNotice notice, PointerEvent e)
    {
        var components = button.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (notice)
            {
                case CardNotice.Down when c is IPointerDownHandler down: down.OnPointerDown(e); break;
                case CardNotice.Up when c is IPointerUpHandler up: up.OnPointerUp(e); break;
                case CardNotice.Click when c is IPointerClickHandler click: click.OnPointerClick(e); break;
                case CardNotice.Exit when c is IPointerExitHandler exit: exit.OnPointerExit(e); break;
            }
        }
    }

    /// <summary>The card is shown and may be pressed: no canvas group above it hides it from touches.</summary>
    private bool CardTakesTouches()
    {
        if (_screenButton is not { IsActiveAndEnabled: true, Interactable: true } button || _joystick is { Enabled: false }) return false;
        for (var t = button.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group && (!group.BlocksRaycasts || !group.Interactable)) return false;
        return true;
    }
}
