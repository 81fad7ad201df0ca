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
    public const float LookStartDelay = 0.3f;
    public const float SpotlightDelay = 0.2f;
    public const float SpotlightDuration = 2f;

    /// <summary>The next Find does nothing and clears this.</summary>
    public bool ignoreNextFindAction;

    /// <summary>A Find camera look has blended onto its target.</summary>
    public static event Action? OnFindBlendFinished { add => FindBlendFinished.Add(value); remove => FindBlendFinished.Remove(value); }
    public static readonly EventSlot<Action> FindBlendFinished = new(nameof(OnFindBlendFinished));

    public void Find(QuestKey key)
    {
        if (ignoreNextFindAction)
        {
            ignoreNextFindAction = false;
            return;
        }
        var buildings = BuildingManager.Instance;
        switch (key.QuestType)
        {
            case QuestType.Unlock:
                if (key.BuildingType is { } b && buildings?.GetBuilding(b)?.dropZone is { } zone)
                    HandleCamFollow(zone.dropzoneAnimator?.Transform ?? zone.Transform);
                break;
            case QuestType.ServeCustomer:
                if (key.BuildingType is { } s && buildings?.GetBuilding(s) is SnappedBuilding snapped) HandleCamFollow(snapped.snapZone?.Transform);
                break;
            case QuestType.MakeCalls:
            case QuestType.GetClients:
                HandleCamFollow(FirstDesk(buildings));
                break;
            case QuestType.ServePrivateBankCustomer:
                if (buildings?.GetBuilding(BuildingType.PrivateBank) is not { } vip) return;
                // The VIP of a running visit, wherever it is; else the room.
                HandleCamFollow(!vip.IsUnlocked ? vip.dropZone?.dropzoneAnimator?.Transform
                    : Vip.PrivateBankHandler.Instance?.currentCustomer.OrNull()?.Transform ?? vip.lookPoint ?? vip.Transform);
                break;
            case QuestType.MakeBuildingUpgrade:
                if (key.BuildingType is { } u && buildings?.GetBuilding(u) is UpgradeAbleBuilding upgradeable)
                    HandleCamFollow(upgradeable.UpgradePopupZone?.Transform);
                break;
            case QuestType.MakeGlobalUpgrade:
                HandleSpotlightObjectFind(HudButton(BottomScreenButtonType.GlobalUpgrade));
                break;
            case QuestType.EarnMoney:
            case QuestType.FillTheVault:
                HandleCamFollow(buildings?.GetBuilding(BuildingType.Vault)?.lookPoint);
                break;
            case QuestType.ServeMafia:
                if (MafiaSpawner.QuestLookPoint is { } mafia) HandleCamFollow(mafia);
                break;
            case QuestType.CraftGoldBar:
                HandleCamFollow(buildings?.GetBuilding(BuildingType.GoldCrafter)?.Transform);
                break;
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
                    HandleCamFollow(tired.lookPoint ?? tired.Transform);
                else HandleCamFollow(buildings?.GetBuilding(BuildingType.CoffeeMachine)?.lookPoint);
                break;
            case QuestType.GetOffTheEscalator:
                HandleCamFollow(buildings?.GetBuilding(BuildingType.Escalator)?.lookPoint);
                break;
            case QuestType.EarnCurrency:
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

    private static Transform? FirstDesk(BuildingManager? buildings)
    {
        if (buildings is null) return null;
        BankBuilding? first = null;
        for (var desk = BuildingType.CallDesk1; desk <= BuildingType.CallDesk4; desk++)
        {
            if (buildings.GetBuilding(desk) is not { } building) continue;
            first ??= building;
            if (BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(desk, BuildingUpgradeType.BuyWorker) < 1f) return building.lookPoint ?? building.Transform;
        }
        return first?.lookPoint ?? first?.Transform;
    }

    private static GameObject? HudButton(BottomScreenButtonType type) =>
        UIManager.Instance?.bottomScreenButtonsHandler?.GetScreenButton(type)?.GameObject;

    private void HandleCamFollow(Transform? target)
    {
        if (target is null || !target.GameObject.Exists()) return;
        var bars = UIManager.Instance?.cinematicEffectHandler?.movieEffect;
        CameraManager.LookTarget(new LookData(target), LookWait, LookBlend, zoom: false,
            onBlendFinished: () => FindBlendFinished.Handlers?.Invoke(), isQueElement: false, shouldWaitBeforeComingBack: true,
            onWaitFinished: () => bars?.Close(), lockInput: true, onBeforeBlendStart: () => bars?.Open(),
            waitingStartDelayDuration: LookStartDelay, skipReturnIfQueued: true);
    }

    private static void HandleSpotlightObjectFind(GameObject? target)
    {
        if (target is null || UIManager.Instance?.uiObjectSpotLighter is not { } lighter) return;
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
        if (UIManager.GetActiveCurrencyBar(currency) is not { } bar || UIManager.Instance?.uiSpotLighter is not { } lighter) return;
        Tween.Sequence()
            .AppendCallback(() => lighter.SetSpotLight(true, bar.spotlightArea))
            .AppendInterval(SpotlightDuration)
            .AppendCallback(() => lighter.SetSpotLight(false, bar.spotlightArea))
            .SetLink(lighter.GameObject);
    }
}
