using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// A HUD button that opens a screen. It is itself a screen: it opens and closes like one, and it can be
/// pressed only once its opening has completed.
/// </summary>
public abstract class ScreenButton : UIContent
{
    /// <summary>The key under which the button is held while it opens or closes.</summary>
    public const int TransitionKey = 0;

    public AnimatedButton animatedButton = null!;

    public event Action? onButtonClicked;
    public event Action? onButtonClickedSceneEvent;

    protected override void OnCreate()
    {
        // The press of the animated button is this button's click.
        animatedButton.onButtonPressed += OnButtonClicked;
        HandleCreation();
    }

    protected virtual void HandleCreation()
    {
        if (CanOpen()) OpenImmediately();
        else CloseImmediately();
    }

    public virtual bool CanClick() => true;

    protected abstract void HandleButtonClicked();

    public void OnButtonClicked()
    {
        if (!CanClick()) return;
        onButtonClicked?.Invoke();
        onButtonClickedSceneEvent?.Invoke();
        HandleButtonClicked();
    }

    public override void HandleOpening()
    {
        animatedButton.SetButton(false, TransitionKey);
        base.HandleOpening();
    }

    public override void HandleClosing()
    {
        animatedButton.SetButton(false, TransitionKey);
        base.HandleClosing();
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        animatedButton.SetButton(true, TransitionKey);
    }
}

/// <summary>The features of the bottom button row.</summary>
public enum BottomScreenButtonType
{
    GlobalUpgrade = 1,
    Map = 2,
    Stocks = 3,
    CallCenterCustomer = 4,
    DigiMergeOpener = 5,
    FreeRewards = 6,
}

/// <summary>
/// A bottom-row button that unlocks once, remembers it on disk, and shows a one-time unlock show when it
/// unlocks in play: it flies to the middle of the screen, shakes off its padlock and flies back.
/// </summary>
public abstract class BottomScreenButton : ScreenButton, ISaveData
{
    public const string SaveFile = "screen_button_states";
    public const float ShowScale = 1.35f;
    public const float ShowMoveSeconds = 0.5f;
    public const float ShowMaxOffset = 600f;
    public const string CarrierName = "refObject";

    public BottomScreenButtonType bottomScreenButtonType;
    public bool isUnLocked;
    public GameObject? lockedObject;
    private float _unlockingAnimDelay;
    private bool _showHoldsJoystick;

    public virtual string DataKey => $"is_{bottomScreenButtonType}_screen_button_unlocked";

    /// <summary>The unlock show is under way.</summary>
    public bool IsShowing { get; private set; }

    protected override void HandleCreation()
    {
        LoadData();
        base.HandleCreation();
    }

    public virtual void SaveData() => World.Saves.Save(DataKey, isUnLocked, SaveFile);

    /// <summary>The saved flag when there is one, else the set-up value; either way it is written back at once.</summary>
    public virtual void LoadData()
    {
        var saves = World.Saves;
        if (saves.KeyExists(DataKey, SaveFile)) isUnLocked = saves.Load(DataKey, isUnLocked, SaveFile);
        SaveData();
    }

    public override bool BaseCanOpen() => !IsOpened && isUnLocked;

    public override void HandleOpening()
    {
        base.HandleOpening();
        OnCompletelyOpened();
    }

    public override void OpenImmediately()
    {
        base.OpenImmediately();
        lockedObject?.SetActive(false);
    }

    public override void CloseImmediately()
    {
        base.CloseImmediately();
        lockedObject?.SetActive(true);
    }

    public void SetUnlockingAnimDelay(float delay) => _unlockingAnimDelay = delay;

    public void UnlockButtonWithoutAnim()
    {
        isUnLocked = true;
        SaveData();
        OpenImmediately();
    }

    public void LockButtonWithoutAnim()
    {
        isUnLocked = false;
        SaveData();
        if (lockedObject is not null)
        {
            lockedObject.SetActive(true);
            HomePadlock(lockedObject);
        }
        HandleClosing();
    }

    /// <summary>Unlocks with the show; saved first, so a show cut short is not repeated after a restart.</summary>
    public void UnlockButton()
    {
        if (isUnLocked) return;
        isUnLocked = true;
        SaveData();
        StartRoutine(UnlockShow());
    }

    protected virtual void OnCameBackFromMiddle() { }
    protected virtual void OnBeforeThorwingLockedObject() { }
    protected virtual void OnMiddleArrived() { }
    protected virtual bool ShouldSkipWaitingInMiddle() => true;

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        // The show's routine ends with the object; its joystick lock must not outlive it.
        if (!_showHoldsJoystick) return;
        _showHoldsJoystick = false;
        IsShowing = false;
        InputManager.Instance?.SetJoystickActive(true, InstanceId);
    }

    private IEnumerator UnlockShow()
    {
        while (!GameManager.IsScreenNiceToShowSomething) yield return StaticWaits.HalfSecond;
        yield return Wait.Seconds(_unlockingAnimDelay);
        while (!GameManager.IsScreenNiceToShowSomething) yield return StaticWaits.HalfSecond;

        IsShowing = true;
        _showHoldsJoystick = true;
        InputManager.Instance?.SetJoystickActive(false, InstanceId);
        int dir = World.Random.Range(0, 2) == 0 ? -1 : 1;
        var rect = GetComponent<UIRect>();
        var home = rect?.AnchoredPosition ?? Vector2.Zero;

        Transform.DoScale(ShowScale, ShowMoveSeconds).SetEase(Ease.OutSine).SetLink(GameObject);
        var middle = UIManager.Instance?.exampleRectTransform;
        if (rect is not null && middle.Exists())
            yield return MoveCurvy(rect, rect.AnchoredPositionFor(middle.CanvasPivot()));

        yield return Wait.Seconds(0.25f);
        yield return Shake(dir);

        OnMiddleArrived();
        yield return Wait.Until(ShouldSkipWaitingInMiddle);

        Transform.DoScale(1f, ShowMoveSeconds).SetEase(Ease.InSine).SetLink(GameObject);
        if (rect is not null) yield return MoveCurvy(rect, home);

        OnCameBackFromMiddle();
        _showHoldsJoystick = false;
        InputManager.Instance?.SetJoystickActive(true, InstanceId);
        IsShowing = false;
        IsOpened = true;
        HandleOpening();
    }

    /// <summary>
    /// The curved move of an interface rectangle: its anchored position along a curve bent up to
    /// <see cref="ShowMaxOffset"/> sideways, in game time, waited for by the caller.
    /// </summary>
    private IEnumerator MoveCurvy(UIRect rect, Vector2 target)
    {
        var start = rect.AnchoredPosition;
        var bend = World.Random.InsideUnitCircle * ShowMaxOffset;
        var control = (start + target) / 2f + bend;
        bool arrived = false;
        Tween.To(static () => 0f, t =>
            {
                float s = 1f - t;
                rect.AnchoredPosition = s * s * start + 2f * s * t * control + t * t * target;
            }, 1f, ShowMoveSeconds)
            .SetEase(Ease.Linear)
            .SetLink(GameObject)
            .OnComplete(() => arrived = true);
        yield return Wait.Until(() => arrived);
    }

    private IEnumerator Shake(int dir)
    {
        bool done = false;
        var t = Transform;
        var seq = Tween.Sequence().Append(Turn(t, dir * 15f, 0.025f, Ease.OutSine));
        foreach (float angle in new[] { -15f, 30f, -30f, 45f, -45f })
            seq.Append(Turn(t, dir * angle, 0.05f, Ease.InOutSine));
        seq.AppendCallback(OnBeforeThorwingLockedObject)
            .Append(Turn(t, 0f, 0.025f, Ease.InSine));
        if (lockedObject is not null && lockedObject.GetComponent<UIRect>() is { } padlock) ThrowPadlock(seq, padlock, dir);
        seq.SetLink(GameObject).OnComplete(() => done = true);
        yield return Wait.Until(() => done);
    }

    private static TweenHandle Turn(Transform t, float z, float seconds, Ease ease) =>
        t.DoLocalRotate(new Vector3(0f, 0f, z), seconds).SetEase(ease);

    /// <summary>The padlock drops off under a carrier on the general canvas, jumping, shrinking and spinning away.</summary>
    private void ThrowPadlock(TweenHandle seq, UIRect padlock, int dir)
    {
        var padlockTransform = padlock.Transform;
        GameObject? carrier = null;
        Vector2 from = Vector2.Zero;
        seq.AppendCallback(() =>
        {
            carrier = new GameObject(CarrierName, Transform);
            var carrierRect = carrier.AddComponent(new UIRect());
            carrierRect.Anchor(new Vector2(0.5f, 0.5f), padlock.AnchoredPosition + new Vector2(-150f * dir, -250f), Vector2.Zero);
            if (UIManager.Instance?.generalCanvas is { } canvas && canvas.Exists())
            {
                var at = carrierRect.CanvasPivot();
                carrier.Transform.SetParent(canvas.Transform);
                carrierRect.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
                carrierRect.AnchoredPosition = carrierRect.AnchoredPositionFor(at);
            }
            var padlockAt = padlock.CanvasPivot();
            padlockTransform.SetParent(carrier.Transform);
            padlock.AnchoredPosition = padlock.AnchoredPositionFor(padlockAt);
            from = padlock.AnchoredPosition;
        });
        float z = padlockTransform.LocalEulerAngles.Z + dir * 520f;
        seq.Append(Tween.To(static () => 0f, t =>
                {
                    var p = VectorExtensions.Parabola(new Vector3(from, 0f), Vector3.Zero, 500f, t);
                    padlock.AnchoredPosition = new Vector2(p.X, p.Y);
                }, 1f, 0.7f).SetEase(Ease.Linear))
            .Join(padlockTransform.DoScale(0f, 0.7f).SetEase(Ease.InBack))
            .Join(padlockTransform.DoLocalRotate(new Vector3(0f, 0f, z), 0.7f, RotateMode.FullAngles).SetEase(Ease.OutQuad))
            .AppendCallback(() =>
            {
                padlockTransform.SetParent(Transform, keepWorldPose: false);
                HomePadlock(padlock.GameObject);
                padlock.GameObject.SetActive(false);
                carrier?.Destroy();
            });
    }

    /// <summary>The padlock sits over the middle of its button, upright and full size.</summary>
    private static void HomePadlock(GameObject padlock)
    {
        padlock.Transform.ResetTransform();
        if (padlock.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>A bottom button with a red dot that its feature switches.</summary>
public abstract class IndicatableButton : BottomScreenButton
{
    public RedDotHandler redDotHandler = null!;

    protected override void OnFirstFrame() => HandleIndicator();

    protected abstract void HandleIndicator();
}

/// <summary>A red dot shown while any caller's key asks for it.</summary>
public sealed class RedDotHandler : Component
{
    public GameObject? redDot;
    private readonly KeyedFlagSet _openedKeys = new();

    public bool IsOpened => _openedKeys.IsUp;

    public void SetIndicator(bool state, int key)
    {
        _openedKeys.Set(state, key);
        redDot?.SetActive(IsOpened);
    }
}

/// <summary>The bottom buttons by feature, for the features that unlock or indicate their own.</summary>
public sealed class BottomScreenButtonsHandler : Component
{
    public List<BottomScreenButton> screenButtons = new();
    private readonly Dictionary<BottomScreenButtonType, BottomScreenButton> _screenButtonsMap = new();

    protected override void OnCreate()
    {
        foreach (var button in screenButtons)
            if (!_screenButtonsMap.TryAdd(button.bottomScreenButtonType, button))
                Log.Error($"Two bottom buttons of type {button.bottomScreenButtonType}; the second ({button.Name}) is ignored.");
    }

    public BottomScreenButton? GetScreenButton(BottomScreenButtonType type) =>
        _screenButtonsMap.TryGetValue(type, out var button) ? button : null;

    public T? GetScreenButton<T>(BottomScreenButtonType type) where T : BottomScreenButton => GetScreenButton(type) as T;
}
