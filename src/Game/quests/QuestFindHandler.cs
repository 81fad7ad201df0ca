/*
 * Leads the player from a quest key to the place or button where that quest is done. Find picks a
 * target by quest type, then either sends it to HandleCamFollow, which asks the camera for a timed
 * look, or lights up a HUD element through one of the two spotlight methods. The small lookups
 * return null for whatever is absent, and the camera and spotlight methods ignore null, so a
 * missing target just shows nothing. Apart from its early returns, Find ends by closing the quest
 * panel, target or not. The only state kept between calls is the one-shot ignore flag.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Quests;

/// <summary>The Find guidance of a quest row: a camera look at the quest's target, or a spotlight on a HUD button.</summary>
public sealed class QuestFindHandler
{
    public const float LookWait = 0.7f;
    public const float LookBlend = 1f;
    /// <summary>
    /// Seconds passed to the camera as the delay before the look starts; the blend and the wait
    /// have their own times.
    /// </summary>
    public const float LookStartDelay = 0.3f;
    /// <summary>
    /// Seconds between closing the quest panel and lighting the HUD button. The currency bar
    /// spotlight does not use it.
    /// </summary>
    public const float SpotlightDelay = 0.2f;
    public const float SpotlightDuration = 2f;

    /// <summary>The next Find does nothing and clears this.</summary>
    public bool ignoreNextFindAction;

    /// <summary>A Find camera look has blended onto its target.</summary>
    public static event Action? OnFindBlendFinished { add => FindBlendFinished.Add(value); remove => FindBlendFinished.Remove(value); }
    /// <summary>
    /// The slot behind OnFindBlendFinished: subscribers go through the event, while HandleCamFollow
    /// invokes the slot's handlers directly.
    /// </summary>
    public static readonly EventSlot<Action> FindBlendFinished = new(nameof(OnFindBlendFinished));

    public void Find(QuestKey key)
    {
        // The flag is used up by a single call, and that call also leaves the quest panel open
        // because it returns before the Close at the end.
        if (ignoreNextFindAction)
        {
            ignoreNextFindAction = false;
            return;
        }
        var buildings = BuildingManager.Instance;
        switch (key.QuestType)
        {
            case QuestType.Unlock:
                // The zone's animator is preferred as the look target, with the zone itself as
                // fallback. Without a building part, a building or a drop zone no look starts, but
                // the panel still closes.
                if (key.BuildingType is { } b && buildings?.GetBuilding(InRunningVariant(b))?.dropZone is { } zone)
                    HandleCamFollow(zone.dropzoneAnimator?.Transform ?? zone.Transform);
                break;
            case QuestType.ServeCustomer:
                // Where its customers are served; a cash machine has no seat, so the machine itself.
                if (key.BuildingType is { } s && buildings?.GetBuilding(InRunningVariant(s)) is { } served)
                    HandleCamFollow(served is SnappedBuilding { snapZone: { } snap } ? snap.Transform : LookPointOf(served));
                break;
            case QuestType.MakeCalls:
            case QuestType.GetClients:
                // The key's own parts are not read here: the desk is chosen only from the running
                // kind of call center and from which desks have workers.
                HandleCamFollow(FirstDesk(buildings, CallCenter.CallCenterManager.IsNewCallCenterActive));
                break;
            case QuestType.ServePrivateBankCustomer:
                // This returns instead of breaking, so without a private bank the quest panel
                // stays open.
                if (buildings?.GetBuilding(BuildingType.PrivateBank) is not { } vip) return;
                // The VIP of a running visit, wherever it is; else the room.
                HandleCamFollow(!vip.IsUnlocked ? vip.dropZone?.dropzoneAnimator?.Transform
                    : Vip.PrivateBankHandler.Instance?.currentCustomer.OrNull()?.Transform ?? vip.lookPoint ?? vip.Transform);
                break;
            case QuestType.MakeBuildingUpgrade:
                // Only a building that is an UpgradeAbleBuilding has a popup zone to look at;
                // another kind leaves the camera where it is.
                if (key.BuildingType is { } u && buildings?.GetBuilding(InRunningVariant(u)) is UpgradeAbleBuilding upgradeable)
                    HandleCamFollow(upgradeable.UpgradePopupZone?.Transform);
                break;
            case QuestType.MakeGlobalUpgrade:
                HandleSpotlightObjectFind(HudButton(BottomScreenButtonType.GlobalUpgrade));
                break;
            case QuestType.EarnMoney:
            case QuestType.FillTheVault:
                HandleCamFollow(LookPointOf(buildings?.GetBuilding(BuildingType.Vault)));
                break;
            case QuestType.ServeMafia:
                if (MafiaSpawner.QuestLookPoint is { } mafia) HandleCamFollow(mafia);
                break;
            case QuestType.CraftGoldBar:
                HandleCamFollow(LookPointOf(buildings?.GetBuilding(BuildingType.GoldCrafter)));
                break;
            // Farms and banks are not reached inside the room, so these four types share the
            // spotlight on the Map button.
            case QuestType.EarnCurrencyFromFarm:
            case QuestType.BuyFarm:
            case QuestType.UpgradeFarm:
            case QuestType.BuyBank:
                HandleSpotlightObjectFind(HudButton(BottomScreenButtonType.Map));
                break;
            case QuestType.BuyStock:
            case QuestType.EarnMoneyFromStocks:
            case QuestType.EarnMoneyFromSpecificStock:
                HandleSpotlightObjectFind(HudButton(BottomScreenButtonType.Stocks));
                break;
            case QuestType.GiveCoffee:
                // Carrying coffee: to the nearest tired building; else to the machine to fetch some.
                if (PlayerCoffeeStacker.OfPlayer() is { HasItem: true } carried && CoffeeManager.Instance is { } coffee
                    && coffee.TryGetClosestTiredCoffeeNeedingBuilding(carried.Transform.Position, out var tired) && tired is not null)
                    HandleCamFollow(LookPointOf(tired));
                else HandleCamFollow(LookPointOf(buildings?.GetBuilding(BuildingType.CoffeeMachine)));
                break;
            case QuestType.GetOffTheEscalator:
                HandleCamFollow(LookPointOf(buildings?.GetBuilding(BuildingType.Escalator)));
                break;
            case QuestType.EarnCurrency:
                // DigiMoney is found through its opener button, and only once that button is
                // unlocked. Other currencies light their own bar instead.
                if (key.CurrencyType is CurrencyType.DigiMoney)
                {
                    if (HudButton(BottomScreenButtonType.DigiMergeOpener) is { } opener && opener.GetComponent<BottomScreenButton>() is { isUnLocked: true })
                        HandleSpotlightObjectFind(opener);
                }
                else if (key.CurrencyType is { } currency) HandleSpotlightFind(currency);
                break;
        }
        UIManager.Instance?.questPanel?.Close();
    }

    /// <summary>
    /// The first desk of the running call center without a hired worker; the first desk when all have one.
    /// </summary>
    private static Transform? FirstDesk(BuildingManager? buildings, bool newDesks)
    {
        if (buildings is null) return null;
        // The loop steps through the enum by number, so the four desks of each kind must keep
        // consecutive values starting at the first one.
        var firstType = newDesks ? BuildingType.NewCallDesk1 : BuildingType.CallDesk1;
        BankBuilding? first = null;
        for (var desk = firstType; desk <= firstType + 3; desk++)
        {
            if (buildings.GetBuilding(desk) is not { } building) continue;
            first ??= building;
            // A BuyWorker value below 1 means no worker. With values 1, 0, 0, 0 the first desk is
            // skipped and the second is returned. Desks that do not exist were passed over above
            // and are never the fallback.
            if (BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(desk, BuildingUpgradeType.BuyWorker) < 1f) return LookPointOf(building);
        }
        // Reached when no existing desk lacks a worker. If no desk exists at all, first is still
        // null and so is the result.
        return LookPointOf(first);
    }

    /// <summary>A quest names a call desk of either kind; only the running kind's desks are in the room.</summary>
    private static BuildingType InRunningVariant(BuildingType type)
    {
        if (!type.IsCallDesk()) return type;
        // Comparing by order works only because call desks alone get here and the new desks'
        // values lie above the old ones.
        bool isNew = type >= BuildingType.NewCallDesk1;
        // A key naming CallDesk2 while the old center runs is returned as it is; while the new
        // center runs, it is swapped for its mirrored building.
        return isNew == CallCenter.CallCenterManager.IsNewCallCenterActive ? type : type.GetMirroredBuilding();
    }

    /// <summary>
    /// A building without a look point of its own is looked at directly; null passes through for
    /// HandleCamFollow to ignore.
    /// </summary>
    private static Transform? LookPointOf(BankBuilding? building) => building is null ? null : building.lookPoint ?? building.Transform;

    private static GameObject? HudButton(BottomScreenButtonType type) =>
        UIManager.Instance?.bottomScreenButtonsHandler?.GetScreenButton(type)?.GameObject;

    private void HandleCamFollow(Transform? target)
    {
        // Besides null, a target whose object no longer exists is refused, so no look is asked for
        // something already gone.
        if (target is null || !target.GameObject.Exists()) return;
        var bars = UIManager.Instance?.cinematicEffectHandler?.movieEffect;
        // The bars go when the wait ends, and also when the look is cut short (its target gone, another look taking
        // over); a look dropped before it began leaves alone the bars another look may have put up.
        bool barsUp = false;
        // The bars open only when the blend is about to start, which is also when barsUp turns
        // true. The completion callback checks barsUp, so a look that ended before its blend
        // closes nothing.
        CameraManager.LookTarget(new LookData(target), LookWait, LookBlend, zoom: false,
            onBlendFinished: () => FindBlendFinished.Handlers?.Invoke(), onComplete: () => { if (barsUp) bars?.Close(); },
            isQueElement: false, shouldWaitBeforeComingBack: true,
            onWaitFinished: () => bars?.Close(), lockInput: true, onBeforeBlendStart: () => { barsUp = true; bars?.Open(); },
            waitingStartDelayDuration: LookStartDelay, skipReturnIfQueued: true);
    }

    private static void HandleSpotlightObjectFind(GameObject? target)
    {
        if (target is null || UIManager.Instance?.uiObjectSpotLighter is not { } lighter) return;
        // The button is lit from 0.2 s to 2.2 s after the start. The lighter is captured once, so
        // the same object that was switched on is switched off.
        Tween.Sequence()
            .AppendCallback(() => UIManager.Instance?.questPanel?.Close())
            .AppendInterval(SpotlightDelay)
            .AppendCallback(() => lighter.SetSpotLight(true, target))
            .AppendInterval(SpotlightDuration)
            .AppendCallback(() => lighter.SetSpotLight(false, null))
            .SetLink(lighter.GameObject);
    }

    private static void HandleSpotlightFind(CurrencyType currency)
    {
        // A currency whose bar is not active is skipped. Otherwise the bar is lit at once, with no
        // opening delay, and goes dark after 2 s.
        if (UIManager.GetActiveCurrencyBar(currency) is not { } bar || UIManager.Instance?.uiSpotLighter is not { } lighter) return;
        Tween.Sequence()
            .AppendCallback(() => lighter.SetSpotLight(true, bar.spotlightArea))
            .AppendInterval(SpotlightDuration)
            .AppendCallback(() => lighter.SetSpotLight(false, bar.spotlightArea))
            .SetLink(lighter.GameObject);
    }
}
