using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Mine;

/// <summary>The world gold bars of every mine cart, from one pool under the wallet.</summary>
public static class GoldBars
{
    public static readonly Rgba BarColor = Rgba.FromHex("#F2C14E");
    public static readonly InstancePrototype BarPrototype = new("GoldBar", ShapeKind.Cube, BarColor, new Vector3(0.34f, 0.12f, 0.16f));

    public const int Prewarm = 48;

    public static ObjectPool<GoldBar>? Pool
    {
        get
        {
            var owner = CurrencyManager.Instance;
            // Enough for the largest cart and a waiting bar, so a filling cart makes no new bars.
            return owner.Exists() ? owner.World.Services.PoolOf(owner, Make, Prewarm) : null;
        }
    }

    /// <summary>A bar under the holder with a reset local pose.</summary>
    public static GoldBar Get(Transform holder)
    {
        var bar = Pool is { } pool ? pool.Get(holder) : Make(holder);
        var t = bar.Transform;
        if (t.Parent != holder) t.SetParent(holder, keepWorldPose: false);
        t.ResetTransform();
        return bar;
    }

    private static GoldBar Make(Transform holder) =>
        new GameObject("GoldBar", holder).AddComponent(new GoldBar { currencyType = CurrencyType.GoldBar, instancingPrototype = BarPrototype });
}

/// <summary>
/// The gold crafter: it takes ores from the seated player and from the mine workers, and each time
/// enough are inside it crafts one bar into the cart in its slot. A finished bar waits while the slot
/// has no cart with room. The ores inside are saved, since the wallet has already paid for them.
/// </summary>
public sealed class GoldCrafter : UpgradeAbleBuilding, ISaveDataThrottled
{
    public const string CraftClipName = "ArmatureMachine|GoldBullionMachine";
    public const string CraftingStateName = "Crafting";
    public const string SaveKeyPrefix = "gold_crafter_ore_inside_";
    public const float OreJumpSeconds = 1f;
    public const float OreJumpHeight = 3f;

    /// <summary>What the machine falls back to where its ladder has no usable value.</summary>
    public const int DefaultOresPerBar = 10;
    public const float DefaultSpeedMultiplier = 1f;
    public const int DefaultCartCapacity = 10;

    public static readonly int Craft1 = Animator.NameToId("Craft");
    public static readonly int IsCrafting = Animator.NameToId("CanCraft");
    public static readonly int CraftingStateHash = Animator.NameToId(CraftingStateName);

    private int _requiredOreToCraftBar = DefaultOresPerBar;
    private int _currentOreInside;
    private bool _isCrafting;
    private int _craftStartFrame = -1;
    private GoldBar? _currentGoldBar;
    private Routine? _droppingOreCoroutine;
    private float _currentSpeedMultiplier = 0.19f;
    private readonly Queue<GoldOre> _oresInFlight = new(32);
    private Action? _onOreLanded;
    private Action<MineCarrier>? _onInserted;
    private Action<MineCarrier>? _onRemoved;
    private Action<CurrencyGroup>? _onReward;
    private Action? _onSnapped;
    private Action? _onUnSnapped;
    private bool _snapSubscribed;
    private string _dataKey = SaveKeyPrefix + "bank_1";

    public SnapZone? snapZone;
    public Transform oreJumpPoint = null!;
    public Transform goldBarSpawnPos = null!;
    public CrafterCarrierHandler crafterCarrierHandler = null!;
    public Animator? animator;
    public GoldCrafterUIHandler? goldCrafterUIHandler;
    public CrafterRewardedButtonHandler? crafterRewardedButtonHandler;
    public Transform? workerDropPoint;
    /// <summary>The bank this machine stands in; its saved ores are its own.</summary>
    public BankType bankType = BankType.Bank1;

    public int CurrentOreInside => _currentOreInside;
    public int RequiredOreToCraftBar => _requiredOreToCraftBar;
    public float CurrentSpeedMultiplier => _currentSpeedMultiplier;
    public bool IsCraftingNow => _isCrafting;
    public bool HasWaitingBar => _currentGoldBar.Exists();

    public string DataKey => _dataKey;
    public bool HasRequestSent { get; set; }
    public Routine? SaveRoutine { get; set; }
    public RealSecondsWait SaveInterval { get; } = DeferredSave.NewInterval();

    /// <summary>The crafter's own cart, wherever it stands.</summary>
    public MineCarrier? PassedCarrier => crafterCarrierHandler.passedCarrier;

    public GoldCrafter() => buildingType = BuildingType.GoldCrafter;

    protected override void OnCreate()
    {
        _dataKey = SaveKeyPrefix + bankType.ToString().ToLowerInvariant();
        _onOreLanded = OnOreLanded;
        _onInserted = OnCarrierInserted;
        _onRemoved = OnCarrierRemoved;
        _onReward = OnRewardClicked;
        _onSnapped = OnSnapped;
        _onUnSnapped = OnUnSnapped;
        base.OnCreate();
        LoadData();
    }

    protected override void OnFirstFrame()
    {
        if (PassedCarrier is { } cart) cart.bars.pool ??= GoldBars.Pool;
        base.OnFirstFrame();
        if (snapZone is { } seat && !_snapSubscribed)
        {
            _snapSubscribed = true;
            seat.onZoneInteracted += _onSnapped;
            seat.onZoneUnInteracted += _onUnSnapped;
        }
        goldCrafterUIHandler?.SetCostToCraft(_requiredOreToCraftBar);
        goldCrafterUIHandler?.SetOreInside(_currentOreInside);
        crafterRewardedButtonHandler?.SetButton(crafterCarrierHandler.HasCarrier);
        TryCraft();
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        crafterCarrierHandler.onCarrierInserted += _onInserted;
        crafterCarrierHandler.onCarrierRemoved += _onRemoved;
        if (crafterRewardedButtonHandler is { } button) button.onRewardGained += _onReward;
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        crafterCarrierHandler.onCarrierInserted -= _onInserted;
        crafterCarrierHandler.onCarrierRemoved -= _onRemoved;
        if (crafterRewardedButtonHandler is { } button) button.onRewardGained -= _onReward;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (snapZone is { } seat && _snapSubscribed)
        {
            seat.onZoneInteracted -= _onSnapped;
            seat.onZoneUnInteracted -= _onUnSnapped;
        }
    }

    // ---- upgrades ----------------------------------------------------------------------------------

    public override void InitUpgrades()
    {
        SetSpeed(BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.MachineSpeedMultiplier));
        SetRequiredOres(BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.NeedingMaterialCount));
        SetCartCapacity(BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.GoldCrafterCapacity));
        goldCrafterUIHandler?.SetCostToCraft(_requiredOreToCraftBar);
        TryDropBar();
        goldCrafterUIHandler?.ChangeFillDurationRealtime(_currentSpeedMultiplier);
    }

    public override void HandleUpgrades(BuildingUpgradeType buildingUpgradeType, float value)
    {
        switch (buildingUpgradeType)
        {
            case BuildingUpgradeType.GoldCrafterCapacity:
                SetCartCapacity(value);
                TryDropBar();
                break;
            case BuildingUpgradeType.MachineSpeedMultiplier:
                SetSpeed(value);
                goldCrafterUIHandler?.ChangeFillDurationRealtime(_currentSpeedMultiplier);
                break;
            case BuildingUpgradeType.NeedingMaterialCount:
                SetRequiredOres(value);
                goldCrafterUIHandler?.SetCostToCraft(_requiredOreToCraftBar);
                TryCraft();
                break;
        }
    }

    /// <summary>A speed of zero or less (no ladder) would stop the machine and divide its countdown by zero.</summary>
    private void SetSpeed(float value)
    {
        _currentSpeedMultiplier = value > 0f ? value : DefaultSpeedMultiplier;
        if (animator.Exists()) animator.Speed = _currentSpeedMultiplier;
    }

    /// <summary>Below one ore a bar would be free.</summary>
    private void SetRequiredOres(float value) => _requiredOreToCraftBar = (int)value >= 1 ? (int)value : DefaultOresPerBar;

    private void SetCartCapacity(float value) => PassedCarrier?.HandleUpgrade((int)value >= 1 ? value : DefaultCartCapacity);

    // ---- feeding -----------------------------------------------------------------------------------

    public void OnSnapped()
    {
        PlayerCarrierHandler.OfPlayer()?.TryRemoveGoldCarrier();
        StopFeeding();
        _droppingOreCoroutine = StartRoutine(DropOres());
    }

    public void OnUnSnapped() => StopFeeding();

    private void StopFeeding()
    {
        if (_droppingOreCoroutine is null) return;
        StopRoutine(_droppingOreCoroutine);
        _droppingOreCoroutine = null;
    }

    private IEnumerator DropOres()
    {
        while (true)
        {
            var backpack = GlobalObjectManager.Player?.GetComponent<BackPack>();
            if (backpack is not null && backpack.TryDropOre(out var ore) && ore is not null)
            {
                AddOre(ore);
                yield return StaticWaits.CrafterAddOreInterval;
            }
            else yield return StaticWaits.EndOfFrame;
        }
    }

    /// <summary>Takes one ore in: it jumps into the machine and counts when it lands.</summary>
    public void AddOre(GoldOre ore)
    {
        var t = ore.Transform;
        t.KillTweens();
        t.LocalScale = new Vector3(0.25f);
        t.DoScale(1f, OreJumpSeconds).SetEase(Ease.Linear).SetLink(ore.GameObject);
        _oresInFlight.Enqueue(ore);
        // In world space: the machine stands still, and the ore stays under its pool's parent.
        t.DoJump(oreJumpPoint.Position, OreJumpHeight, 1, OreJumpSeconds).SetEase(Ease.Linear).SetLink(ore.GameObject).OnComplete(_onOreLanded!);
        // Paid for already: saved from now on, so a quit while it flies loses nothing.
        SaveData();
    }

    /// <summary>Every ore takes the same time, so the one that lands is the oldest still flying.</summary>
    private void OnOreLanded()
    {
        if (_oresInFlight.Count == 0) return;
        GoldOre.Release(_oresInFlight.Dequeue());
        _currentOreInside++;
        goldCrafterUIHandler?.SetOreInside(_currentOreInside);
        SaveData();
        TryCraft();
    }

    // ---- crafting ----------------------------------------------------------------------------------

    public bool CanCraft() => !_isCrafting && _currentOreInside >= _requiredOreToCraftBar && !_currentGoldBar.Exists();

    public bool CanDropBar() =>
        crafterCarrierHandler.currentCarrier is { } cart && cart.Exists() && !cart.bars.IsFull && _currentGoldBar.Exists();

    public void TryCraft()
    {
        if (CanCraft()) Craft();
    }

    public void TryDropBar()
    {
        if (CanDropBar()) DropBar();
    }

    public void Craft()
    {
        _craftStartFrame = World.Clock.FrameCount;
        SetCrafting(true);
        float duration = 0f;
        if (animator.Exists())
        {
            animator.SetTrigger(Craft1);
            duration = animator.Controller?.GetClipLength(CraftClipName) ?? 0f;
        }
        goldCrafterUIHandler?.CraftOne(duration, _currentSpeedMultiplier);
        // Without an animation nothing would end the craft.
        if (!animator.Exists() || duration <= 0f) FinishCraft();
    }

    public void SetCrafting(bool state)
    {
        if (_isCrafting == state) return;
        _isCrafting = state;
        if (animator.Exists()) animator.SetBool(IsCrafting, state);
        if (state) goldCrafterUIHandler?.Open();
        else goldCrafterUIHandler?.Close();
    }

    /// <summary>
    /// The end of a craft. Both the animation's end event and the animator leaving the crafting state
    /// report it, in the same frame; only the first one makes the bar. The next craft may start in that
    /// frame, and a craft never ends in the frame it began, so the second report cannot end it.
    /// </summary>
    public void OnCraftingAnimEnded()
    {
        if (!_isCrafting || World.Clock.FrameCount == _craftStartFrame) return;
        FinishCraft();
    }

    private void FinishCraft()
    {
        SetCrafting(false);
        CraftOneBar();
    }

    public void CraftOneBar()
    {
        _currentOreInside -= _requiredOreToCraftBar;
        goldCrafterUIHandler?.SetOreInside(_currentOreInside);
        SaveData();
        _currentGoldBar = GoldBars.Get(goldBarSpawnPos);
        TryDropBar();
    }

    public void DropBar()
    {
        var bar = _currentGoldBar!;
        QuestManager.ProgressQuest(QuestType.CraftGoldBar, 1);
        crafterCarrierHandler.currentCarrier!.bars.TryAddItem(bar);
        _currentGoldBar = null;
        TryCraft();
    }

    public void OnCarrierInserted(MineCarrier carrier)
    {
        crafterRewardedButtonHandler?.SetButton(true);
        TryDropBar();
    }

    public void OnCarrierRemoved(MineCarrier carrier) => crafterRewardedButtonHandler?.SetButton(false);

    // ---- rewarded bars -----------------------------------------------------------------------------

    /// <summary>
    /// Bars the reward may still add: what the cart has room for, and what the vault can take once
    /// this cart's bars are in.
    /// </summary>
    public int RewardRoom()
    {
        if (PassedCarrier is not { } cart) return 0;
        int cartRoom = cart.bars.GetCapacity() - cart.bars.currentCapacity1;
        int vaultRoom = CurrencyManager.GetLeftAmount(CurrencyType.GoldBar) - cart.bars.currentCapacity1;
        return Math.Max(0, Math.Min(cartRoom, vaultRoom));
    }

    public void OnRewardClicked(CurrencyGroup reward)
    {
        if (reward.currencyType != CurrencyType.GoldBar) return;
        int count = Math.Min(reward.value, RewardRoom());
        if (count > 0) StartRoutine(DropRewardedBars(count));
    }

    private IEnumerator DropRewardedBars(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (PassedCarrier is not { } cart || cart.bars.IsFull) yield break;
            var bar = GoldBars.Get(goldBarSpawnPos);
            QuestManager.ProgressQuest(QuestType.CraftGoldBar, 1);
            cart.bars.TryAddItem(bar);
            yield return StaticWaits.OneInHundredSecond;
        }
    }

    // ---- saving ------------------------------------------------------------------------------------

    public void SaveData() => DeferredSave.Request(this);

    public IEnumerator SendRequest() => DeferredSave.Send(this);

    /// <summary>The ores inside and those still jumping in.</summary>
    public void SaveDataImmediately() => World.Saves.Save(_dataKey, _currentOreInside + _oresInFlight.Count);

    public void LoadData() => _currentOreInside = Math.Max(0, World.Saves.Load(_dataKey, 0));
}

/// <summary>Tells the crafter that its animator has left the crafting state.</summary>
public sealed class CrafterAnimatorListener : Component, IAnimatorStateListener
{
    public void OnStateExit(int stateId, int layer)
    {
        if (stateId == GoldCrafter.CraftingStateHash) MineManager.Instance?.goldCrafter?.OnCraftingAnimEnded();
    }
}

/// <summary>Receives the crafting clip's end event on the machine's model.</summary>
public sealed class CrafterAnimationEvents : Component, IAnimationEventReceiver
{
    public GoldCrafter? crafter;

    public void OnAnimationEvent(string handler)
    {
        if (handler == nameof(GoldCrafter.OnCraftingAnimEnded)) crafter?.OnCraftingAnimEnded();
    }
}
