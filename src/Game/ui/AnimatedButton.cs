/*
 * Gives UI elements a press animation driven by pointer events, scaling the assigned transform or,
 * without one, the component's own. AnimatedButton acts as a button itself and raises its own
 * click events on release, while ButtonAnimator only animates and consults a UIButton on the same
 * object if there is one. In both, a press records the resting scale and the spring-back returns
 * to it, so tweens still running must be completed before that scale is read.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// A pressable visual that shrinks while held and clicks on release; pulling the pointer off before
/// release shakes it instead. Callers disable it under keys, like <see cref="SmartButton"/>.
/// </summary>
public sealed class AnimatedButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float DownSeconds = 0.15f;
    public const float UpSeconds = 0.1f;

    public event Action? onButtonClicked;
    public event Action? onButtonPressed;

    /// <summary>True while held down, false when let go or pulled off.</summary>
    public event Action<bool>? onDownedStateChanged1;

    public Transform? transformToAnimate;
    public UIImage? imageToChangeSprite;
    public UISprite lockedSprite;
    public UISprite unLockedSprite;

    private Vector3 _firstScale = Vector3.One;
    private float _downScaleRatio = 0.9f;
    private bool _isDowned;
    private readonly KeyedLockSet _keys = new();

    public bool IsEnabled => _keys.IsOn;
    public bool IsDowned => _isDowned;

    public bool IsEnabledExcept(int key) => _keys.IsOnExcept(key);

    private Transform Animated => transformToAnimate ?? Transform;

    public void SetButton(bool state, int key)
    {
        if (!_keys.Set(state, key)) return;
        // Turning one key back on is not enough while another still holds the button off: with
        // keys 1 and 2 both off, restoring 1 keeps the locked sprite until 2 is restored too.
        if (state && !_keys.IsOn) return;
        if (imageToChangeSprite is not null) (state ? unLockedSprite : lockedSprite).ApplyTo(imageToChangeSprite);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsEnabled) return;
        // Must come before the scale is read, because it finishes a running spring-back. Read
        // midway at 0.95, the resting scale would be stored too small and the button would shrink
        // further with each quick tap.
        SetDowned(true);
        _firstScale = Animated.LocalScale;
        Animated.DoScale(_firstScale * _downScaleRatio, DownSeconds).SetEase(Ease.OutQuart).SetLink(GameObject);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!_isDowned) return;
        SetDowned(false);
        ScaleBack();
        // Checked only after the scale is restored, so a button disabled while held still springs
        // back but raises no click.
        if (!IsEnabled) return;
        SoundManager.Instance?.PlaySound(SoundType.ButtonClick);
        HapticManager.GenerateHaptic(HapticType.LightImpact);
        onButtonClicked?.Invoke();
        onButtonPressed?.Invoke();
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (!_isDowned) return;
        // Clearing the held state here makes the later pointer-up return early, so a press dragged
        // off never clicks.
        SetDowned(false);
        Animated.DoShake(PoseChannel.Rotation, new Vector3(0f, 0f, 5f), 0.2f, vibrato: 2, randomness: 1f).SetLink(GameObject);
        ScaleBack();
    }

    /// <summary>Running press tweens jump to their end before the next one starts.</summary>
    private void SetDowned(bool downed)
    {
        _isDowned = downed;
        onDownedStateChanged1?.Invoke(downed);
        Tween.KillTarget(Animated, complete: true);
    }

    private void ScaleBack()
    {
        // Starts from the full pressed depth, so a tap shorter than the press tween still shows a
        // whole spring-back.
        Animated.LocalScale = _firstScale * _downScaleRatio;
        Animated.DoScale(_firstScale, UpSeconds).SetEase(Ease.InQuart).SetLink(GameObject);
    }
}

/// <summary>The press animation of an engine button: it shrinks while held and springs back on the click.</summary>
public sealed class ButtonAnimator : Component, IPointerDownHandler, IPointerClickHandler, IPointerUpHandler, IPointerExitHandler
{
    public Transform? transformToAnimate;

    private UIButton? _button;
    private Vector3 _firstScale = Vector3.One;
    private float _downScaleRatio = 0.85f;
    private bool _isClicked;
    private bool _isDowned;

    private Transform Animated => transformToAnimate ?? Transform;

    protected override void OnCreate()
    {
        _button = GetComponent<UIButton>();
        // A scale of practically zero, as on an element that starts hidden by scaling, is replaced
        // by one. Each accepted press overwrites this value.
        _firstScale = Animated.LocalScale.LengthSquared() < 1e-10f ? Vector3.One : Transform.LocalScale;
    }

    private bool ButtonUsable => _button is { Enabled: true, Interactable: true };

    public void OnPointerDown(PointerEvent e)
    {
        // Without a UIButton each press animates; with one, a disabled or non-interactable button
        // ignores it.
        if (_button is not null && !ButtonUsable) return;
        _isDowned = true;
        Complete();
        _firstScale = Animated.LocalScale;
        Animated.DoScale(_firstScale * _downScaleRatio, AnimatedButton.DownSeconds).SetEase(Ease.OutQuart).SetLink(GameObject);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!_isDowned) return;
        _isClicked = true;
        _isDowned = false;
        Complete();
        // Cleared on kill, so the flag also drops when a new press cuts the spring-back short.
        ScaleBack().OnKill(() => _isClicked = false);
    }

    public void OnPointerUp(PointerEvent e)
    {
        // A button that became unusable while held, or an animator without one, shakes instead of clicking.
        if ((_button is not null && ButtonUsable) || !_isDowned) return;
        Complete();
        Shake();
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (!_isDowned || _isClicked) return;
        _isDowned = false;
        // Completing comes before the shake and the spring-back start, since it would end them
        // too; those two then run together on rotation and scale.
        Complete();
        Shake();
        ScaleBack();
    }

    private void Complete() => Tween.KillTarget(Animated, complete: true);

    private void Shake() =>
        Animated.DoShake(PoseChannel.Rotation, new Vector3(0f, 0f, 15f), 0.2f, vibrato: 4, randomness: 1f).SetLink(GameObject);

    private TweenHandle ScaleBack()
    {
        Animated.LocalScale = _firstScale * _downScaleRatio;
        return Animated.DoScale(_firstScale, AnimatedButton.UpSeconds).SetEase(Ease.InQuart).SetLink(GameObject);
    }
}
