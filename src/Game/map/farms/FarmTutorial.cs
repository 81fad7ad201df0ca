/*
 * Leads the player through the first map visits with a guide arrow that can jump or glide between
 * targets. The sequence runs as a coroutine in stages: buy the market, collect from it once, open
 * the restaurant's purchase, then point at the map's close button and complete. Stages already
 * behind the player are skipped, judged by the farms' state and by a saved flag for the collect
 * press. That flag is set by a button handler and read by the coroutine on its next pass, so both
 * share the one field.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Map;

/// <summary>
/// The map's guide arrow: the guide arrow with a glide that, while on, slides it toward a new target instead of
/// jumping there. Its hand stays shown on the map.
/// </summary>
public sealed class FarmUIArrowOnboarding : UIArrowOnboarding
{
    public const float GlideSpeed = 10f;

    public float lerpSpeed = GlideSpeed;
    private bool _lerpIt;

    public bool IsLerping => _lerpIt;

    public void SetLerp(bool state) => _lerpIt = state;

    // The base hides the hand on the map; this arrow lives there and keeps it.
    protected override void OnSceneSet(SceneType scene, bool isSet) { }

    protected override void SetTargetFollowerPos(Vector3 screenPosition)
    {
        if (!_lerpIt)
        {
            base.SetTargetFollowerPos(screenPosition);
            return;
        }
        var goal = ToCanvas(new Vector2(screenPosition.X, screenPosition.Y));
        var at = targetFollower.AnchoredPosition;
        // Moves a fraction of the remaining way per call, so the arrow slows as it nears the goal.
        // At speed 10 a 0.02 s frame covers 20%; from 0.1 s up the clamp gives 1 and it lands
        // exactly, never past the goal.
        targetFollower.AnchoredPosition = Vector2.Lerp(at, goal, Math.Clamp(lerpSpeed * World.Clock.DeltaTime, 0f, 1f));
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
    /// A flag that was never saved reads as not clicked.
    /// </summary>
    public void LoadData2() => _isCollectButtonClicked = World.Saves.TryLoad<bool>(SaveKey2, out var clicked) && clicked;

    public void SaveData2() => World.Saves.Save(SaveKey2, _isCollectButtonClicked);

    protected override void HandleStartTutorial() => StartTutorial();

    // The arrow goes with the tutorial: nothing is left pointing once it is over.
    protected override void CloseArrowWhenTutorialCompleted()
    {
        farmArrow.SetArrow(false, null, 0f);
        // Gliding is switched off too, or the next target would be slid to from the old position.
        farmArrow.SetLerp(false);
    }

    protected override void OnDestroyed() => StopListeningToCollect();

    private void OnCollectPressed()
    {
        _isCollectButtonClicked = true;
        // Saved at the press, not at completion, so a later run of the sequence passes straight
        // through the collect stage.
        SaveData2();
        StopListeningToCollect();
    }

    private void StopListeningToCollect()
    {
        if (_collectButton is not null) _collectButton.onButtonPressed -= OnCollectPressed;
        // Clearing the field makes repeated calls harmless; the press, the end of the stage and
        // destruction can each get here.
        _collectButton = null;
    }

    protected override IEnumerator TutorialSeq()
    {
        yield return Wait.Seconds(1f);
        var map = MapSceneManager.Instance;
        // Leaves without completing the tutorial, as does the check for a missing market below.
        if (map is null) yield break;
        var popup = map.farmPopUp;
        var market = map.farmHandler.GetFarm(FarmType.Market);
        var marketIndicator = map.farmIndicatorHandler.GetFarmIndicator(FarmType.Market);
        if (market is null || marketIndicator is null) yield break;

        if (!market.IsBought)
        {
            while (marketIndicator.IsLocked) yield return null;
            // Presses the part on the player's behalf, since the wait below needs the buy part
            // open.
            if (marketIndicator.currentMiniUIType == FarmMiniUIType.ReadyToBuy && marketIndicator.farmMiniUIReadyToBuyPart.IsOpened)
                marketIndicator.farmMiniUIReadyToBuyPart.OnClicked();
            var buy = marketIndicator.farmMiniUIBuyPart;
            var price = FarmManager.GetCostOfAnBuyFarm(FarmType.Market);
            // The arrow waits until the purchase can go through: part open, enough customers and
            // enough currency. A null price counts as affordable.
            while (!(buy.IsOpened && CallCenterManager.CustomerCount >= FarmManager.GetRequiredCustomerCountOfAnFarm(FarmType.Market)
                     && (price is null || CurrencyManager.HasCurrency(price))))
                yield return null;
            farmArrow.SetArrow(true, buy.arrowPoint, 0f);
            while (FarmManager.GetFarmState(FarmType.Market) != FarmState.Bought) yield return null;
            farmArrow.SetArrow(false, null, 0f);
            // Lets the panels' animations run out first; durations of 0.3 and 0.2 would give 0.7
            // s.
            yield return Wait.Seconds(popup.actionDuration + 2f * buy.actionDuration);
        }

        // Collecting once.
        var bought = marketIndicator.farmMiniUIBoughtPart;
        _collectButton = popup.farmPanelMoneyPart.collectButton;
        _collectButton.onButtonPressed += OnCollectPressed;
        var currency = FarmManager.GetCurrencyTypeOfAnFarm(FarmType.Market);
        while (true)
        {
            // A maxed currency ends the stage as well, without setting the saved flag, so the loop
            // does not depend on a press alone.
            if (_isCollectButtonClicked || CurrencyManager.IsMaxed(currency))
            {
                if (popup.IsOpened)
                {
                    // Glides from the collect button to the close button; with no close point the
                    // arrow stays put, but the popup must still close.
                    farmArrow.SetLerp(true);
                    if (popup.closeButtonArrowPoint is { } close) farmArrow.SetTarget(close, 0f);
                    while (popup.IsOpened) yield return null;
                    farmArrow.SetArrow(false, null, 0f);
                    farmArrow.SetLerp(false);
                }
                else farmArrow.SetArrow(false, null, 0f);
                break;
            }
            // Comparing targets keeps the arrow from being restarted on each pass while it already
            // points the right way.
            if (popup.IsOpened && farmArrow.Target != popup.arrowPoint)
            {
                farmArrow.SetArrow(false, null, 0f);
                if (!popup.isCompletelyOpened) yield return Wait.Seconds(popup.actionDuration);
                // Checked again because the popup may have closed during the wait; a later pass
                // then picks the other target.
                if (popup.IsOpened) farmArrow.SetArrow(true, popup.arrowPoint, 0f);
            }
            else if (!popup.IsOpened && farmArrow.Target != bought.arrowPoint)
            {
                farmArrow.SetArrow(false, null, 0f);
                if (!popup.isCompletelyClosed) yield return Wait.Seconds(popup.actionDuration);
                if (!popup.IsOpened) farmArrow.SetArrow(true, bought.arrowPoint, 0f);
            }
            yield return QuarterSecond;
        }
        // Still needed when the stage ended on a maxed currency, where no press removed the
        // handler.
        StopListeningToCollect();

        // Opening the restaurant's purchase.
        var restaurant = map.farmHandler.GetFarm(FarmType.Restaurant);
        var restaurantIndicator = map.farmIndicatorHandler.GetFarmIndicator(FarmType.Restaurant);
        if (restaurant is not null && restaurantIndicator is not null && !restaurant.IsBought)
        {
            while (restaurantIndicator.IsLocked) yield return null;
            var ready = restaurantIndicator.farmMiniUIReadyToBuyPart;
            // Looked at once only: if the part is not open at this moment, the restaurant is
            // skipped.
            if (restaurantIndicator.currentMiniUIType == FarmMiniUIType.ReadyToBuy && ready.IsOpened)
            {
                farmArrow.SetArrow(true, ready.arrowPoint, 0f);
                while (ready.IsOpened) yield return null;
                // Left on so that the move to the map's close button glides too; the closing of
                // the arrow at completion turns it off.
                farmArrow.SetLerp(true);
                if (restaurantIndicator.farmMiniUIBuyPart.arrowPoint2 is { } buyPoint) farmArrow.SetTarget(buyPoint, 0f);
                yield return Wait.Seconds(1.25f);
            }
        }

        // Falls back to the button's own transform when it has no arrow point; without a button
        // the tutorial completes at once.
        var closePoint = map.mapCloseButton?.arrowPoint ?? map.mapCloseButton?.Transform;
        if (closePoint is not null)
        {
            farmArrow.SetTarget(closePoint, 0f);
            yield return Wait.Seconds(ClosingPointSeconds);
        }
        CompleteTutorial();
    }
}
