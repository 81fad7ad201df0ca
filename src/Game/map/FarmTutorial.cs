/*
 * Walks a new player through the map with one arrow. TutorialSeq is a coroutine that polls farm,
 * popup and currency state, and it moves the arrow with SetArrow and SetTarget as each step is
 * reached. The arrow component keeps its own target and recomputes its place in LateTick, so the
 * coroutine only has to name what to point at. Gliding needs SetLerp(true) before SetTarget,
 * because SetTarget jumps otherwise. The press on the collect button is saved under its own key,
 * so a sequence that starts over passes that step at once.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Features;
using Drovane.Game.Foundation;
using Drovane.Game.Progression;
using Drovane.Game.UI;

namespace Drovane.Game.Map;

/// <summary>
/// The map's guide arrow: it points down at a screen element, bobbing, and with its glide on it slides to a
/// new target instead of jumping there.
/// </summary>
public sealed class FarmUIArrowOnboarding : Component
{
    public const float BobHeight = 14f;
    public const float BobSpeed = 5f;
    public const float GlideSpeed = 10f;

    /// <summary>The arrow, anchored at the canvas's lower left corner with its tip as pivot.</summary>
    public UIRect arrow = null!;

    private Transform? _target;
    private float _yOffset;
    private bool _lerp;
    private float _time;
    /// <summary>
    /// The smoothed tip position without the bob; Place adds the bob on top, so the swing does not
    /// feed back into the glide.
    /// </summary>
    private Vector2 _at;

    public bool IsShown { get; private set; }
    public Transform? Target => _target;
    public bool IsLerping => _lerp;

    protected override void OnCreate() => Hide();

    public void SetLerp(bool state) => _lerp = state;

    /// <summary>
    /// On a shown arrow this changes only the target and offset, and LateTick moves it there. A
    /// null or destroyed target is ignored, which leaves the arrow as it was.
    /// </summary>
    public void SetArrow(bool state, Transform? target, float yOffset = 0f)
    {
        if (!state)
        {
            Hide();
            return;
        }
        if (target is null || !target.GameObject.Exists()) return;
        _target = target;
        _yOffset = yOffset;
        if (IsShown) return;
        IsShown = true;
        arrow.GameObject.SetActive(true);
        // Starts a newly shown arrow on its target, so it does not glide in from wherever it was
        // last hidden.
        _at = TargetPoint();
        Place();
    }

    /// <summary>Points at a new target; a hidden arrow opens there.</summary>
    public void SetTarget(Transform target)
    {
        if (!IsShown)
        {
            SetArrow(true, target);
            return;
        }
        // The offset from the last SetArrow call stays in force here, whereas opening a hidden
        // arrow resets it to 0.
        _target = target;
        if (!_lerp) _at = TargetPoint();
    }

    protected override void LateTick()
    {
        if (!IsShown) return;
        // The target may be destroyed while the arrow points at it, for instance when its screen
        // is unloaded.
        if (_target is null || !_target.GameObject.Exists())
        {
            Hide();
            return;
        }
        // Unscaled time keeps the arrow moving while game time is slowed or paused.
        float dt = World.Clock.UnscaledDeltaTime;
        _time += dt;
        var goal = TargetPoint();
        // Covers a share of the remaining distance each frame: at 60 frames a second that is
        // 10/60, about 17 percent. A frame of 0.1 seconds or more gives 1 and lands on the goal,
        // and the clamp stops a longer one from overshooting.
        _at = _lerp ? Vector2.Lerp(_at, goal, Math.Clamp(GlideSpeed * dt, 0f, 1f)) : goal;
        Place();
    }

    private Vector2 TargetPoint()
    {
        // A target without a UIRect has no edge to rest on, so the arrow keeps its present place.
        if (_target?.GameObject.GetComponent<UIRect>() is not { } rect) return _at;
        // The tip rests on the target's upper edge, so the target stays readable.
        var (min, max) = rect.CanvasRect(UIFlyer.CanvasSizeOf(rect));
        return new Vector2((min.X + max.X) * 0.5f, max.Y + _yOffset);
    }

    /// <summary>
    /// The sine is shifted from -1..1 to 0..1, so the arrow floats between 0 and 14 units above the
    /// point and does not dip into the target.
    /// </summary>
    private void Place() => arrow.AnchoredPosition = _at + new Vector2(0f, BobHeight * (1f + MathF.Sin(_time * BobSpeed)) * 0.5f);

    private void Hide()
    {
        IsShown = false;
        _target = null;
        if (arrow.Exists()) arrow.GameObject.SetActive(false);
    }
}

/// <summary>
/// Guides the first map visits: buying the market, collecting it once, and opening the restaurant's
/// purchase. It only points; it never blocks the player.
/// </summary>
public sealed class FarmTutorial : BaseTutorial, ISaveData2
{
    public const string SaveKey = "is_farm_tutorial_completed";
    public const string SaveKey2 = "is_farm_tutorial_collect_button_clicked";
    public const float ClosingPointSeconds = 1.5f;

    public FarmUIArrowOnboarding farmArrow = null!;

    private bool _isCollectButtonClicked;
    private SmartButton? _collectButton;
    private static readonly GameSecondsWait QuarterSecond = Wait.Seconds(0.25f);

    public override string DataKey => SaveKey;
    public string DataKey2 => SaveKey2;
    public bool IsCollectButtonClicked => _isCollectButtonClicked;

    public override void LoadData()
    {
        base.LoadData();
        LoadData2();
    }

    /// <summary>
    /// A missing or unreadable entry counts as not clicked.
    /// </summary>
    public void LoadData2() => _isCollectButtonClicked = World.Saves.TryLoad<bool>(SaveKey2, out var clicked) && clicked;

    public void SaveData2() => World.Saves.Save(SaveKey2, _isCollectButtonClicked);

    protected override void HandleStartTutorial() => StartTutorial();

    // The arrow goes with the tutorial: nothing is left pointing once it is over.
    protected override void CloseArrowWhenTutorialCompleted()
    {
        farmArrow.SetArrow(false, null);
        farmArrow.SetLerp(false);
    }

    protected override void OnDestroyed() => StopListeningToCollect();

    /// <summary>
    /// Saves at the press itself, so leaving the game before the tutorial ends does not ask for the
    /// collection again.
    /// </summary>
    private void OnCollectPressed()
    {
        _isCollectButtonClicked = true;
        SaveData2();
        StopListeningToCollect();
    }

    /// <summary>
    /// Can run several times, from the press, the end of the loop and destruction; clearing the
    /// field turns the later calls into no-ops.
    /// </summary>
    private void StopListeningToCollect()
    {
        if (_collectButton is not null) _collectButton.onButtonPressed -= OnCollectPressed;
        _collectButton = null;
    }

    protected override IEnumerator TutorialSeq()
    {
        yield return Wait.Seconds(1f);
        var map = MapSceneManager.Instance;
        // Leaving here or at the next guard skips CompleteTutorial, so the tutorial is not marked
        // complete by a map that lacks its pieces.
        if (map is null) yield break;
        var popup = map.farmPopUp;
        var market = map.farmHandler.GetFarm(FarmType.Market);
        var marketIndicator = map.farmIndicatorHandler.GetFarmIndicator(FarmType.Market);
        if (market is null || marketIndicator is null) yield break;

        if (!market.IsBought)
        {
            while (marketIndicator.IsLocked) yield return null;
            // Runs the ready card's click handler without waiting for a tap, then waits below for
            // the buy card to open.
            if (marketIndicator.currentMiniUIType == FarmMiniUIType.ReadyToBuy && marketIndicator.farmMiniUIReadyToBuyPart.IsOpened)
                marketIndicator.farmMiniUIReadyToBuyPart.OnClicked();
            var buy = marketIndicator.farmMiniUIBuyPart;
            var price = FarmManager.GetCostOfAnBuyFarm(FarmType.Market);
            // The arrow appears only when a press can succeed: card open, enough customers and
            // enough currency. A null price counts as affordable.
            while (!(buy.IsOpened && CallCenterManager.CustomerCount >= FarmManager.GetRequiredCustomerCountOfAnFarm(FarmType.Market)
                     && (price is null || CurrencyManager.HasCurrency(price))))
                yield return null;
            farmArrow.SetArrow(true, buy.arrowPoint);
            while (FarmManager.GetFarmState(FarmType.Market) != FarmState.Bought) yield return null;
            farmArrow.SetArrow(false, null);
            // Lets the buy card and popup animations run out before the collect step looks at
            // them.
            yield return Wait.Seconds(popup.actionDuration + 2f * buy.actionDuration);
        }

        // Collecting once.
        var bought = marketIndicator.farmMiniUIBoughtPart;
        _collectButton = popup.farmPanelMoneyPart.collectButton;
        _collectButton.onButtonPressed += OnCollectPressed;
        var currency = FarmManager.GetCurrencyTypeOfAnFarm(FarmType.Market);
        while (true)
        {
            // A full currency also ends the step, so the player is not held on a collection that
            // has no room.
            if (_isCollectButtonClicked || CurrencyManager.IsMaxed(currency))
            {
                if (popup.IsOpened)
                {
                    farmArrow.SetLerp(true);
                    if (popup.closeButtonArrowPoint is { } close) farmArrow.SetTarget(close);
                    while (popup.IsOpened) yield return null;
                    farmArrow.SetArrow(false, null);
                    farmArrow.SetLerp(false);
                }
                else farmArrow.SetArrow(false, null);
                break;
            }
            // Comparing the arrow's target with the wanted point makes this act only when the
            // popup has changed since the last pass. The state is checked again after the wait,
            // because the player may have toggled the popup meanwhile; the next pass then handles
            // it.
            if (popup.IsOpened && farmArrow.Target != popup.arrowPoint)
            {
                farmArrow.SetArrow(false, null);
                if (!popup.isCompletelyOpened) yield return Wait.Seconds(popup.actionDuration);
                if (popup.IsOpened) farmArrow.SetArrow(true, popup.arrowPoint);
            }
            else if (!popup.IsOpened && farmArrow.Target != bought.arrowPoint)
            {
                farmArrow.SetArrow(false, null);
                if (!popup.isCompletelyClosed) yield return Wait.Seconds(popup.actionDuration);
                if (!popup.IsOpened) farmArrow.SetArrow(true, bought.arrowPoint);
            }
            yield return QuarterSecond;
        }
        StopListeningToCollect();

        // Opening the restaurant's purchase.
        var restaurant = map.farmHandler.GetFarm(FarmType.Restaurant);
        var restaurantIndicator = map.farmIndicatorHandler.GetFarmIndicator(FarmType.Restaurant);
        if (restaurant is not null && restaurantIndicator is not null && !restaurant.IsBought)
        {
            while (restaurantIndicator.IsLocked) yield return null;
            var ready = restaurantIndicator.farmMiniUIReadyToBuyPart;
            if (restaurantIndicator.currentMiniUIType == FarmMiniUIType.ReadyToBuy && ready.IsOpened)
            {
                farmArrow.SetArrow(true, ready.arrowPoint);
                while (ready.IsOpened) yield return null;
                // The arrow is still shown when the ready card closes, so with the glide on it
                // slides to the buy button.
                farmArrow.SetLerp(true);
                if (restaurantIndicator.farmMiniUIBuyPart.arrowPoint2 is { } buyPoint) farmArrow.SetTarget(buyPoint);
                yield return Wait.Seconds(1.25f);
            }
        }

        // Prefers the button's dedicated point and falls back to the button itself; without a
        // button the tutorial completes at once.
        var closePoint = map.mapCloseButton?.arrowPoint ?? map.mapCloseButton?.Transform;
        if (closePoint is not null)
        {
            farmArrow.SetTarget(closePoint);
            yield return Wait.Seconds(ClosingPointSeconds);
        }
        CompleteTutorial();
    }
}
