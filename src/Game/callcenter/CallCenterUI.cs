/*
 * Shows the online-customer count in two places, a bottom button and a side panel, which both
 * refresh on the manager's count event and once on activation. Each has a lock that makes
 * HandleCustomerText skip its write, while SetCustomerText writes regardless; the tutorial uses
 * the pair to stage the number during the unlock show. The button's unlock coroutine waits for a
 * press, made on the button or on its spotlit copy. The panel's coroutine flies an object to the
 * middle and back, and the panel also saves whether it was ever opened and follows the calling
 * state.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.CallCenter;

/// <summary>The bottom button that shows the online-customer count; locked until the call-center tutorial shows it.</summary>
public sealed class CallCenterBottomScreenButton : BottomScreenButton
{
    public const string FeedbackStart = "You reached ";
    public const string FeedbackEnd = " \nonline customers.";
    public const float PopScale = 1.5f;
    public const float PopSeconds = 0.2f;

    public UIText? customerCountText;
    /// <summary>
    /// While set, count events leave the text alone, and ShouldSkipWaitingInMiddle returns true.
    /// </summary>
    public bool increaseCustomerCountLock;
    private Action? _handleCustomerText;

    /// <summary>
    /// Held by the run's services because a static field would carry the press over into a later
    /// run in the same process.
    /// </summary>
    private sealed class Session
    {
        public bool Clicked;
    }

    /// <summary>Pressed during this run; a later run waits for a fresh press.</summary>
    public static bool IsButtonEverClickedSession
    {
        get => RunServices.Current.Get<Session>().Clicked;
        private set => RunServices.Current.Get<Session>().Clicked = value;
    }

    public static CallCenterBottomScreenButton? Find() =>
        UIManager.Instance?.bottomScreenButtonsHandler?.GetScreenButton<CallCenterBottomScreenButton>(BottomScreenButtonType.CallCenterCustomer);

    protected override void OnActivate()
    {
        base.OnActivate();
        SubscribeWhileActive(CallCenterManager.CallCenterCustomerCountIncreased, _handleCustomerText ??= HandleCustomerText);
        // Changes made while the button was inactive raised no call here, so the text is brought
        // up to date by hand.
        HandleCustomerText();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
    }

    public void HandleCustomerText()
    {
        if (!increaseCustomerCountLock) SetCustomerText(CallCenterManager.CustomerCount);
    }

    public void SetCustomerText(int count)
    {
        if (customerCountText is { } t) t.Text = count.ToKiloFormat();
    }

    /// <summary>
    /// Setting the session flag is what ends the wait in UnlockCallCenterButtonIEnumerator; the
    /// spotlight is turned off first.
    /// </summary>
    protected override void HandleButtonClicked()
    {
        UIManager.Instance?.uiObjectSpotLighter?.SetSpotLight(false, null);
        UIManager.Instance?.uiTextFeedBacker?.ShowFeedback(FeedbackStart + CallCenterManager.CustomerCount.ToKiloFormat() + FeedbackEnd);
        IsButtonEverClickedSession = true;
    }

    /// <summary>
    /// Pops the label to 1.5 times its size and back, 0.2 seconds each way. At the peak the text
    /// becomes a fixed 1, written past the lock, so the staged 0 turns into 1 whatever the count
    /// is; the tutorial's later refresh shows the real number.
    /// </summary>
    protected override void OnBeforeThorwingLockedObject()
    {
        base.OnBeforeThorwingLockedObject();
        if (customerCountText is not { } t) return;
        var label = t.Transform;
        Tween.Sequence()
            .Append(label.DoScale(PopScale, PopSeconds).SetEase(Ease.OutQuart))
            .AppendCallback(() => SetCustomerText(1))
            .Append(label.DoScale(1f, PopSeconds).SetEase(Ease.OutQuart))
            .SetLink(GameObject);
    }

    protected override bool ShouldSkipWaitingInMiddle() => increaseCustomerCountLock;

    /// <summary>
    /// Lifting the lock does not rewrite the text; the next count event or HandleCustomerText call
    /// does.
    /// </summary>
    protected override void OnCameBackFromMiddle()
    {
        base.OnCameBackFromMiddle();
        increaseCustomerCountLock = false;
        UIManager.Instance?.uiObjectSpotLighter?.SetSpotLight(true, GameObject);
    }

    /// <summary>The spotlight shows a copy of the button over its darkness: a press there is a press of the button.</summary>
    private void RelayPressesOfSpotlitCopy()
    {
        // The check for an existing relay matters because this runs every frame of the wait: a
        // second relay on the same copy would turn one press into two.
        if (UIManager.Instance?.uiObjectSpotLighter?.CopyObject is { } copy && copy.GetComponent<SpotlightPressRelay>() is null)
            copy.AddComponent(new SpotlightPressRelay { button = this });
    }

    /// <summary>The unlock show, then a wait for the player's press.</summary>
    public IEnumerator UnlockCallCenterButtonIEnumerator()
    {
        UnlockButton();
        // A press made earlier in this run ends the wait before it begins.
        while (!IsButtonEverClickedSession)
        {
            // Repeated each frame because the copy may not exist until the spotlight is on.
            RelayPressesOfSpotlitCopy();
            yield return null;
        }
        var spot = UIManager.Instance?.uiObjectSpotLighter;
        spot?.SetSpotLight(false, GameObject);
        // Gives the spotlight its action time before the caller goes on; without a spotlight the
        // wait is 0 seconds.
        yield return Wait.Seconds(spot?.actionDuration ?? 0f);
    }
}

/// <summary>On the spotlit copy of a button: pressing the copy presses the button.</summary>
public sealed class SpotlightPressRelay : Component, IPointerClickHandler
{
    public ScreenButton? button;

    public void OnPointerClick(PointerEvent e) => button?.OnButtonClicked();
}

/// <summary>
/// The side panel with the online-customer count, used while the number-merge game is open: a happy face and
/// a green arrow while a desk is calling. Closed until the call-center tutorial shows it the first time.
/// </summary>
public sealed class CallCenterCustomerUI : AnchoredSideContent, ISaveData
{
    public const float PopScale = 1.5f;
    public const float PopSeconds = 0.2f;
    public const float FlyScale = 1.35f;
    public const float FlySeconds = 0.5f;

    public UIText? customerCountText;
    public bool increaseCustomerCountLock;
    /// <summary>
    /// Saved, and required by CanOpen, so the panel stays closed until OpenForFirstTime sets it.
    /// </summary>
    public bool isButtonEverOpened;
    public Transform? movingToMidObject;
    public UIImage? icon;
    public UISprite happySprite = new(Rgba.FromHex("#2ECC71"), "phone");
    public UISprite sadSprite = new(Rgba.FromHex("#95A5A6"), "phone");
    public GameObject? greenArrow;
    public GameObject? whiteArrow;

    private Action? _handleCustomerText;
    private Action<bool>? _setCalling;
    /// <summary>
    /// Offset from the plain instance id, so killing the arrow sequence does not hit tweens tagged
    /// with that id itself: for id 40 the sequence uses 41.
    /// </summary>
    private int ArrowSequenceId => GameObject.InstanceId + 1;
    private const int JoystickKeyOffset = 7;

    public float AnimDuration => animDuration;
    public string DataKey => SaveKeys.IsCallCenterUIEverOpened;

    public override bool CanOpen() => base.CanOpen() && isButtonEverOpened;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Has to come before the choice below, which depends on the loaded flag.
        LoadData();
        if (isButtonEverOpened) OpenImmediately();
        else CloseImmediately();
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        SubscribeWhileActive(CallCenterManager.CallCenterCustomerCountIncreased, _handleCustomerText ??= HandleCustomerText);
        SubscribeWhileActive(CallCenterManager.IsAnyActiveCallingHappensStateChanged, _setCalling ??= SetIsAnyActiveCallingState);
        HandleCustomerText();
        // Both displays are set by hand after subscribing, since events raised while inactive were
        // missed. Without a manager the panel shows the idle look.
        SetIsAnyActiveCallingState(CallCenterManager.Instance?.IsAnyActiveCallingHappensRn ?? false);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
    }

    public void LoadData() => isButtonEverOpened = World.Saves.Load(DataKey, false);

    public void SaveData() => World.Saves.Save(DataKey, isButtonEverOpened);

    public void HandleCustomerText()
    {
        if (!increaseCustomerCountLock) SetCustomerText(CallCenterManager.CustomerCount);
    }

    public void SetCustomerText(int count)
    {
        if (customerCountText is { } t) t.Text = count.ToKiloFormat();
    }

    /// <summary>
    /// Swaps icon and arrows. When calling starts, the white arrow shrinks for 0.35 seconds and is
    /// switched off, then the green one is switched on and grows for 0.25, 0.6 in all; when it
    /// stops, they trade roles. A missing arrow just drops its half.
    /// </summary>
    public void SetIsAnyActiveCallingState(bool state)
    {
        if (icon is not null) (state ? happySprite : sadSprite).ApplyTo(icon);
        // A quick change of state must end the running swap first, or its callbacks would switch
        // arrows against the new state. The new swap sets end scales for both, so it can start
        // from any half-way size.
        Tween.Kill(ArrowSequenceId);
        var leaving = state ? whiteArrow : greenArrow;
        var coming = state ? greenArrow : whiteArrow;
        var seq = Tween.Sequence().SetId(ArrowSequenceId).SetLink(GameObject);
        if (leaving is not null)
            seq.Append(leaving.Transform.DoScale(0f, 0.35f).SetEase(Ease.InBack)).AppendCallback(() => leaving.SetActive(false));
        if (coming is not null)
            seq.AppendCallback(() => coming.SetActive(true)).Append(coming.Transform.DoScale(1f, 0.25f).SetEase(Ease.OutBack));
    }

    /// <summary>
    /// Writes the real count at the peak of the pop, even while the lock is set. The handle is
    /// returned so the caller can wait for the end; without a label the whole panel pops.
    /// </summary>
    public TweenHandle OnMiddleArrived()
    {
        var label = customerCountText?.Transform ?? Transform;
        return Tween.Sequence()
            .Append(label.DoScale(PopScale, PopSeconds).SetEase(Ease.OutQuart))
            .AppendCallback(() => SetCustomerText(CallCenterManager.CustomerCount))
            .Append(label.DoScale(1f, PopSeconds).SetEase(Ease.OutQuart))
            .SetLink(GameObject);
    }

    /// <summary>
    /// Waits for a free screen, then flies the object to the middle in 0.5 seconds, holds 0.35,
    /// pops for 0.4 and flies back in 0.5, about 1.75 seconds together. Without a moving object or
    /// a middle point the flight is skipped.
    /// </summary>
    public IEnumerator UnlockButtonIEnumerator()
    {
        while (!GameManager.IsScreenNiceToShowSomething) yield return StaticWaits.HalfSecond;
        // The same key must be used to release the joystick at the end as to block it here.
        int key = InstanceId + JoystickKeyOffset;
        InputManager.Instance?.SetJoystickActive(false, key);
        var rect = movingToMidObject?.GameObject.GetComponent<UIRect>();
        var middle = UIManager.Instance?.exampleRectTransform;
        if (rect is not null && middle.Exists())
        {
            // Stored before the first move, because it is the target of the flight back.
            var home = rect.AnchoredPosition;
            bool there = false;
            rect.Transform.DoScale(FlyScale, FlySeconds).SetEase(Ease.OutSine).SetLink(GameObject);
            rect.DoAnchoredPosition(rect.AnchoredPositionFor(middle.CanvasPivot()), FlySeconds).SetEase(Ease.OutSine).SetLink(GameObject).OnComplete(() => there = true);
            while (!there) yield return null;
            yield return Wait.Seconds(0.35f);
            bool popped = false;
            OnMiddleArrived().OnComplete(() => popped = true);
            while (!popped) yield return null;
            bool back = false;
            rect.Transform.DoScale(1f, FlySeconds).SetEase(Ease.InSine).SetLink(GameObject);
            rect.DoAnchoredPosition(home, FlySeconds).SetEase(Ease.InSine).SetLink(GameObject).OnComplete(() => back = true);
            while (!back) yield return null;
        }
        InputManager.Instance?.SetJoystickActive(true, key);
    }

    /// <summary>
    /// The flag is set before Open because CanOpen refuses without it, and saved so that the next
    /// creation opens the panel immediately. A repeated call, as from CompleteTutorial, stores the
    /// same value again.
    /// </summary>
    public void OpenForFirstTime()
    {
        isButtonEverOpened = true;
        SaveData();
        Open();
    }
}
