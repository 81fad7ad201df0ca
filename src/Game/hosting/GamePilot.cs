using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Mine;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Hosting;

/// <summary>
/// Plays the whole game as a player would: it follows the tutorial's arrow while one shows, and otherwise works
/// the active quests (earning, paying zones, upgrading, mining, calling, buying the next bank on the map). It only
/// moves the stick, clicks the screen and presses Esc; everything else is the game's own doing. It notes the game
/// time of each milestone, counted from the first frame the stick was the player's.
/// </summary>
public sealed class GamePilot : IJoystick
{
    public enum Milestone
    {
        FirstUnlock,
        Level3,
        FirstWorker,
        Mine,
        Map,
        Bank2,
        Bank3,
    }

    // Notes on a pile worth a walk, notes in hand worth a walk to the vault.
    private const int CollectAtNotes = 8;
    private const int DepositAtNotes = 20;
    // A click is held one frame; the screens get this long to react before the next one.
    private const float ClickGap = 0.45f;
    // An arrow target not reached in this long is left alone for a while: something else has to happen first.
    private const float ArrowPatience = 45f;
    private const float ArrowRest = 20f;
    // Seconds a counter is worked once the pilot settles at it.
    private const float ServeStay = 12f;
    // A zone that has not answered in this long is stepped off and on again.
    private const float ZoneAnswerSeconds = 4f;
    // A pile whose notes have not come to the hand in this long is left alone for a while.
    private const float PileAnswerSeconds = 4f;
    private const float PileRestSeconds = 30f;

    private readonly World _world;
    private readonly PathWalker _walker = new();
    private readonly List<(Milestone What, float At)> _reached = new();
    private readonly HashSet<Milestone> _seen = new();
    private readonly List<BankIndicator> _indicators = new();
    private float? _start;
    private Vector2? _releaseAt;
    private bool _escapeHeld;
    private float _nextClick;
    private Transform? _arrowTarget;
    private float _arrowSince;
    private float _arrowIgnoredUntil;
    private ServeBuilding? _serving;
    private float _servingUntil;
    private bool _mapLooked;
    private float _mapOpenedAt = -1f;
    private float _panelOpenedAt = -1f;
    private bool _upgrading;
    private float _onZoneSince;
    private float _leaveZoneUntil;
    private Vector3 _standingOn;
    private readonly Dictionary<BankBuilding, float> _ignoredPiles = new();
    private BankBuilding? _collectingFrom;
    private float _collectingSince;
    private int _collectedCount;

    private readonly IJoystick? _replaced;

    /// <param name="world">The running game.</param>
    /// <param name="replaced">The stick the pilot takes over from: the game's locks still reach it, so the screens that watch it see them.</param>
    public GamePilot(World world, IJoystick? replaced)
    {
        _world = world;
        _replaced = replaced;
    }

    /// <summary>Bought bank 3: nothing is left for the pilot to reach.</summary>
    public bool IsDone => _seen.Contains(Milestone.Bank3);

    public IReadOnlyList<(Milestone What, float At)> Reached => _reached;
    public event Action<Milestone, float>? MilestoneReached;

    /// <summary>What the pilot is doing, for its log and screenshots.</summary>
    public string Doing { get; private set; } = "";

    public Vector2 Direction { get; private set; }
    public bool HasInput => Direction != Vector2.Zero;
    public void Release() => Direction = Vector2.Zero;
    public void SetEnabled(bool enabled) => _replaced?.SetEnabled(enabled);

    private float Now => _world.Clock.Time;

    /// <summary>Decides this frame's stick, click and key; call once before each step, after the real input is written.</summary>
    public void Update()
    {
        Direction = Vector2.Zero;
        var input = _world.Input;
        if (_releaseAt is { } at)
        {
            // A finger's tap: released, then off the screen.
            input.SetPointer(at, false);
            input.LiftPointer();
            _releaseAt = null;
        }
        if (_escapeHeld)
        {
            input.SetKey(Key.Escape, false);
            _escapeHeld = false;
        }
        if (GameSceneManager.Instance is null || GlobalObjectManager.Player is not { } player) return;
        // A lock lifted before the pilot took the stick over went to the pilot alone.
        _replaced?.SetEnabled(!InputManager.IsJoystickLocked);
        _start ??= Now;
        NoteMilestones();
        if (IsDone) return;
        if (HandleScreens()) return;
        // The merge game pays nothing the quests ask for: a look inside, then back to the bank.
        if (GameSceneManager.IsSceneLoaded(SceneType.DigiMerge))
        {
            if (DigiUIManager.Instance?.digiSceneCloseButton is { } close)
            {
                Doing = "closing the merge game";
                Click(close);
            }
            return;
        }
        if (GameSceneManager.CurrentScene == SceneType.MapSelection)
        {
            PlayMap();
            return;
        }
        if (FollowArrow(player)) return;
        if (TutorialManager.Instance is { IsDone: false }) return;
        PlayQuests(player);
    }

    // ---- milestones -----------------------------------------------------------------------------------

    private void NoteMilestones()
    {
        if (BuildingManager.Instance?.IsBuildingUnlocked(BuildingType.TicketMachine1) == true) Note(Milestone.FirstUnlock);
        if (XpManager.CurrentLevel >= 3) Note(Milestone.Level3);
        if (BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker) >= 1) Note(Milestone.FirstWorker);
        if (CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldBar) > 0) Note(Milestone.Mine);
        if (GameSceneManager.CurrentScene == SceneType.MapSelection) Note(Milestone.Map);
        var bank = BankTransitionManager.GetCurrentBank();
        if (bank >= BankType.Bank2) Note(Milestone.Bank2);
        if (bank >= BankType.Bank3) Note(Milestone.Bank3);
    }

    private void Note(Milestone what)
    {
        if (!_seen.Add(what)) return;
        float at = Now - (_start ?? Now);
        _reached.Add((what, at));
        Log.Info($"[Pilot] {what} at {at:0} s of play");
        MilestoneReached?.Invoke(what, at);
    }

    // ---- screens --------------------------------------------------------------------------------------

    /// <summary>Answers a screen that waits for the player; true while one holds the pilot.</summary>
    private bool HandleScreens()
    {
        // An SDK dialog is modal over the whole window: a player answers it with its dismiss button.
        if (TalpexSdk.TalpexCore.HasInstance && TalpexSdk.TalpexCore.Instance.Plugin.ShownDialog is not null
            && _world.FindFirst<TalpexSdk.TalpexDialogView>() is { } dialog && (dialog.CancelButton ?? dialog.OkButton) is { } answer)
        {
            Doing = "answering the dialog " + dialog.Request.Title;
            Click(answer);
            return true;
        }
        if (UIManager.Instance is not { } ui) return false;
        if (ui.levelUpPanel is { IsOpened: true } levelUp)
        {
            Doing = "taking the level-up rewards";
            // A tap on the panel's empty left side: its middle holds the button that doubles the rewards by an ad.
            if (levelUp.IsTapUnlocked) ClickAt(new Vector2(_world.Input.ScreenSize.X * 0.1f, _world.Input.ScreenSize.Y * 0.5f));
            return true;
        }
        // A spotlit button holds the screen until it is pressed.
        if (ui.uiObjectSpotLighter is { IsOpened: true } lighter && (lighter.CopyObject ?? lighter.SpotlightObject) is { } lit)
        {
            // An upgrade panel's camera look holds the button back: step off its zone first.
            if (ui.buildingUpgradePanel is { IsOpened: true } && GlobalObjectManager.Player is { } walker) StepOff(walker);
            else
            {
                Doing = "pressing the spotlit button";
                Click(lit);
            }
            return true;
        }
        // A button the tutorial's arrow shows is what the player presses next, on whatever screen it stands.
        if (TutorialManager.Arrow is { IsOpened: true, IsTargetUI: true, Target: { } shown } && shown.GameObject.Exists() && shown.GameObject.ActiveInHierarchy)
        {
            Doing = "pressing what the arrow shows";
            Click(shown.GameObject);
            return true;
        }
        if (ui.questPanel is { IsOpened: true } quests)
        {
            if (_panelOpenedAt < 0f) _panelOpenedAt = Now;
            Doing = "claiming quests";
            if (quests.IsRewardFlying || Now - _panelOpenedAt < 0.6f) return true;
            foreach (var row in quests.Parts)
                if (row.currentProgressData is { isCompleted: true, isClaimed: false })
                {
                    Doing = "claiming " + row.currentProgressData.headerText;
                    Click(row.completeButton);
                    return true;
                }
            // Nothing left to claim: the pilot is done with the list.
            if (Now - _panelOpenedAt > 1.5f) Escape();
            if (Now - _panelOpenedAt > 3f) quests.Close();
            return true;
        }
        _panelOpenedAt = -1f;
        // The market opens where its spotlit button was pressed, over the bank or the map: a look, then closed.
        if (ui.stockPanel is { IsOpened: true } stocks)
        {
            Doing = "closing the stock market";
            if (stocks.closeButton is { IsEnabled: true } closeStocks) Click(closeStocks);
            return true;
        }
        if (ui.globalUpgradesPanel is { IsOpened: true } global)
        {
            Doing = "buying a global upgrade";
            if (CanBuyGlobalUpgrade()) Click(global.currentGlobalUpgradeUIPart.costButton);
            else if (global.closeButton is { } close) Click(close);
            else Escape();
            return true;
        }
        return false;
    }

    private static bool CanBuyGlobalUpgrade() =>
        !GlobalUpgradesManager.NoUpgradeLeft && XpManager.CurrentLevel >= GlobalUpgradesManager.GetRequiredLevelOfAnCurrentUpgrade()
        && GlobalUpgradesManager.GetCostOfAnNextUpgrade(GlobalUpgradesManager.GetCurrentGlobalUpgradeType()) is { } cost && CurrencyManager.HasCurrency(cost);

    // ---- the tutorial's arrow -------------------------------------------------------------------------

    private bool FollowArrow(Player.Player player)
    {
        if (TutorialManager.Arrow is not { IsOpened: true, Target: { } target } arrow || !target.GameObject.Exists() || Now < _arrowIgnoredUntil)
        {
            _arrowTarget = null;
            return false;
        }
        if (target != _arrowTarget)
        {
            _arrowTarget = target;
            _arrowSince = Now;
            _walker.Forget();
        }
        if (arrow.IsTargetUI)
        {
            Doing = "pressing what the arrow shows";
            Click(target.GameObject);
            return true;
        }
        if (Now - _arrowSince > ArrowPatience)
        {
            _arrowIgnoredUntil = Now + ArrowRest;
            return false;
        }
        Doing = "walking where the arrow points";
        WalkTo(player, target.Position);
        return true;
    }

    // ---- quests ---------------------------------------------------------------------------------------

    private void PlayQuests(Player.Player player)
    {
        if (QuestManager.Instance is not { } quests || UIManager.Instance is not { } ui) return;
        bool wasUpgrading = _upgrading;
        _upgrading = false;
        // An upgrade panel left open by a zone the pilot stands on covers the screen: step off the zone.
        if (!wasUpgrading && ui.buildingUpgradePanel is { IsOpened: true })
        {
            StepOff(player);
            return;
        }
        var active = quests.GetActiveMainQuests();
        foreach (var mini in active.MiniQuests)
            if (mini is { isCompleted: true, isClaimed: false } || AllClaimed(active))
            {
                if (ui.questScreenButton is { } card && CanClick())
                {
                    Doing = "opening the quest list";
                    Click(card.button);
                }
                return;
            }
        // A player opens the map once it is offered, to see what it holds.
        if (!_mapLooked && HudButton(BottomScreenButtonType.Map) is { isUnLocked: true } map && Unblocked(map))
        {
            Doing = "opening the map";
            _mapLooked = true;
            Click(map);
            return;
        }
        if (CanBuyNextBank() && HudButton(BottomScreenButtonType.Map) is { isUnLocked: true } mapForBank && Unblocked(mapForBank))
        {
            Doing = "opening the map to buy the next bank";
            Click(mapForBank);
            return;
        }
        // A new bank's first counters are its way in: they are bought before anything else.
        if (BuildingManager.Instance is { } floor)
            foreach (var first in FirstCounters)
                if (floor.GetBuilding(first)?.dropZone is { } zone && IsPayable(zone) && zone.CanCoverAllOfCurrencies())
                {
                    Doing = $"paying for {first}";
                    StandOn(player, zone.Transform.Position);
                    return;
                }
        // A full vault takes no more notes: a larger one comes first.
        if (CurrencyManager.IsMaxed(CurrencyType.Money) && Upgrade(player, BuildingType.Vault, BuildingUpgradeType.BankCapacity)) return;
        bool saving = false;
        foreach (var mini in active.MiniQuests)
        {
            if (mini.isCompleted) continue;
            if (Work(player, mini.questKey)) return;
            saving |= NeedsMoney(mini.questKey);
        }
        // Money a quest does not wait for goes into staff and income, as a player grows the bank.
        if (!saving && Invest(player)) return;
        Earn(player);
    }

    private static bool AllClaimed(MappedMainQuestData active)
    {
        if (active.currentMiniQuestValues.Count == 0) return false;
        foreach (var mini in active.MiniQuests)
            if (!mini.isClaimed) return false;
        return true;
    }

    /// <summary>Works toward one quest; false when the pilot has nothing to do for it but earn.</summary>
    private bool Work(Player.Player player, QuestKey key)
    {
        var buildings = BuildingManager.Instance;
        switch (key.QuestType)
        {
            case QuestType.Unlock when key.BuildingType is { } type && buildings?.GetBuilding(type)?.dropZone is { } zone && IsPayable(zone):
                if (!zone.CanCoverAllOfCurrencies()) return false;
                Doing = $"paying for {type}";
                StandOn(player, zone.Transform.Position);
                return true;
            case QuestType.ServeCustomer when key.BuildingType is { } type && buildings?.GetBuilding(type) is ServeBuilding { IsUnlocked: true, snapZone: { } seat } counter:
                return Serve(player, buildings, counter, seat);
            case QuestType.MakeBuildingUpgrade when key.BuildingType is { } type && key.BuildingUpgradeType is { } upgrade:
                return Upgrade(player, type, upgrade);
            case QuestType.MakeGlobalUpgrade:
                if (!CanBuyGlobalUpgrade() || HudButton(BottomScreenButtonType.GlobalUpgrade) is not { isUnLocked: true } button || !Unblocked(button)) return false;
                Doing = "opening the global upgrades";
                Click(button);
                return true;
            case QuestType.CraftGoldBar:
                return Mine(player);
            case QuestType.MakeCalls:
            case QuestType.GetClients:
                return Call(player);
            case QuestType.GiveCoffee:
                return Coffee(player);
            case QuestType.BuyBank:
                // Customers the bank asks for come from the phone.
                return BankTransitionManager.GetBankState(NextBank) == BankState.Available && CallCenterManager.CustomerCount < RequiredCustomers() && Call(player);
            default:
                return false;
        }
    }

    private static readonly BuildingType[] FirstCounters = [BuildingType.TicketMachine1, BuildingType.Checkout1];

    // Staff first (a worker serves while the player carries), then the income of the counters.
    private static readonly (BuildingType Building, BuildingUpgradeType Upgrade)[] Investments =
    [
        (BuildingType.Checkout1, BuildingUpgradeType.BuyWorker),
        (BuildingType.TicketMachine2, BuildingUpgradeType.BuyWorker),
        (BuildingType.Checkout2, BuildingUpgradeType.BuyWorker),
        (BuildingType.CallDesk1, BuildingUpgradeType.BuyWorker),
        (BuildingType.Checkout3, BuildingUpgradeType.BuyWorker),
        (BuildingType.Checkout1, BuildingUpgradeType.Income),
        (BuildingType.Checkout2, BuildingUpgradeType.Income),
        (BuildingType.Checkout3, BuildingUpgradeType.Income),
        (BuildingType.TicketMachine1, BuildingUpgradeType.WorkerWorkDuration),
        (BuildingType.TicketMachine2, BuildingUpgradeType.WorkerWorkDuration),
    ];

    private bool Invest(Player.Player player)
    {
        if (BuildingManager.Instance is not { } buildings) return false;
        foreach (var (building, upgrade) in Investments)
            if (buildings.GetBuilding(building) is { IsUnlocked: true } && Upgrade(player, building, upgrade)) return true;
        return false;
    }

    /// <summary>The quest waits for money the wallet does not hold yet.</summary>
    private static bool NeedsMoney(QuestKey key) => key.QuestType switch
    {
        QuestType.Unlock => key.BuildingType is { } type && BuildingManager.Instance?.GetBuilding(type)?.dropZone is { } zone && IsPayable(zone),
        QuestType.MakeBuildingUpgrade => true,
        QuestType.MakeGlobalUpgrade => !GlobalUpgradesManager.NoUpgradeLeft,
        QuestType.BuyBank => true,
        QuestType.CraftGoldBar => MineManager.Instance?.goldCrafter is { IsUnlocked: false },
        _ => false,
    };

    /// <summary>Works toward customers served at <paramref name="counter"/>: its seat, its pile, or the ticket machine that feeds it.</summary>
    private bool Serve(Player.Player player, BuildingManager buildings, ServeBuilding counter, SnapZone seat)
    {
        var gun = Gun(player);
        if (gun?.moneys is { } hand && (hand.IsFull || hand.BarCount >= DepositAtNotes) && buildings.GetBuilding(BuildingType.Vault) is { } vault)
        {
            if (CurrencyManager.IsMaxed(CurrencyType.Money)) return false;
            Doing = "banking notes";
            WalkTo(player, vault.Transform.Position);
            return true;
        }
        // A full pile stops the counter: its notes go first.
        if (counter is CheckOut { IsOrWillMax: true, moneyStack: { } stack })
        {
            Doing = $"collecting notes at {counter.buildingType}";
            WalkTo(player, Beside(stack.Transform.Position, seat.Transform.Position));
            return true;
        }
        if (counter.hasWorker) return false;
        // A checkout's customers come from the ticket machines: one that nobody staffs is worked while the checkout waits.
        if (counter is CheckOut && !counter.HasCustomer)
            foreach (var b in buildings.bankBuildings)
                if (b is TicketBuilding { IsUnlocked: true, hasWorker: false, HasCustomer: true, snapZone: { } ticketSeat })
                {
                    Doing = $"serving at {b.buildingType} for {counter.buildingType}";
                    WalkTo(player, ticketSeat.Transform.Position);
                    return true;
                }
        Doing = $"serving at {counter.buildingType}";
        WalkTo(player, seat.Transform.Position);
        return true;
    }

    private static bool IsPayable(DropZone zone) => !zone.IsUnlocked && !zone.IsLocked && zone.isDefaultEnabled && zone.GameObject.ActiveInHierarchy;

    private bool Upgrade(Player.Player player, BuildingType type, BuildingUpgradeType upgrade)
    {
        if (BuildingUpgradeManager.GetNextCostOfAnUpgrade(type, upgrade) is not { } cost || !CurrencyManager.HasCurrency(cost)) return false;
        if (BuildingManager.Instance?.GetBuilding(type) is not UpgradeAbleBuilding { UpgradePopupZone: { } zone }) return false;
        Doing = $"upgrading {upgrade} of {type}";
        _upgrading = true;
        var panel = UIManager.Instance?.buildingUpgradePanel;
        if (panel is { IsOpened: true } open && open.CurrentBuildingType == type && open.TryGetBuildingUpgradeUIPart(type, upgrade, out var part) && part is not null)
        {
            if (!open.IsCompletelyClosed) Click(part.switchableButton);
            return true;
        }
        StandOn(player, zone.Transform.Position);
        return true;
    }

    /// <summary>
    /// Walks onto a zone and stands there. A zone reacts as the player steps onto it: one stood on for a while without
    /// an answer is stepped off and on again, as a player would.
    /// </summary>
    private void StandOn(Player.Player player, Vector3 zone)
    {
        if (Now < _leaveZoneUntil)
        {
            StepOff(player);
            return;
        }
        bool there = Vector3.Distance(Flat(player.Transform.Position), Flat(zone)) < 0.6f;
        if (!there || Vector3.DistanceSquared(zone, _standingOn) > 0.01f) _onZoneSince = Now;
        _standingOn = zone;
        if (there && Now - _onZoneSince > ZoneAnswerSeconds)
        {
            _leaveZoneUntil = Now + 1f;
            _onZoneSince = Now + 1f;
        }
        WalkTo(player, zone);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // ---- the bank's loop ------------------------------------------------------------------------------

    private static MoneyGun? Gun(Player.Player player) => (player.moneyTransporterHandler as PlayerMoneyTransporterHandler)?.moneyGun;

    /// <summary>A full hand or a grown pile, seen to before anything else; true when the pilot went for it.</summary>
    private bool EarnUrgent(Player.Player player)
    {
        if (BuildingManager.Instance is not { } buildings) return false;
        var gun = Gun(player);
        if (gun?.moneys is { } hand && (hand.IsFull || hand.BarCount >= DepositAtNotes) && buildings.GetBuilding(BuildingType.Vault) is { } vault && !CurrencyManager.IsMaxed(CurrencyType.Money))
        {
            Doing = "banking notes";
            _serving = null;
            WalkTo(player, vault.Transform.Position);
            return true;
        }
        if (gun?.moneys is { IsFull: false } hand2 && NearestPile(buildings, player.Transform.Position, out int notes) is { } pile && notes >= CollectAtNotes)
        {
            Doing = "collecting notes";
            _serving = null;
            Collect(player, pile, hand2.BarCount);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The loop that earns money: notes in a full hand to the vault, a grown pile to the hand, a waiting customer to
    /// the counter nobody staffs, then the notes left, then a counter to wait at.
    /// </summary>
    private void Earn(Player.Player player)
    {
        if (BuildingManager.Instance is not { } buildings) return;
        // The vault is full: a larger one is what the money is for.
        if (CurrencyManager.IsMaxed(CurrencyType.Money) && Upgrade(player, BuildingType.Vault, BuildingUpgradeType.BankCapacity)) return;
        if (EarnUrgent(player)) return;
        if (_serving is { IsUnlocked: true, hasWorker: false, snapZone: { } seat } && Now < _servingUntil)
        {
            Doing = $"serving at {_serving.buildingType}";
            WalkTo(player, seat.Transform.Position);
            return;
        }
        _serving = null;
        var at = player.Transform.Position;
        if ((Waiting<CheckOut>(buildings, at) ?? Waiting<ServeBuilding>(buildings, at)) is { } counter)
        {
            _serving = counter;
            _servingUntil = Now + ServeStay;
            Doing = $"serving at {counter.buildingType}";
            WalkTo(player, counter.snapZone!.Transform.Position);
            return;
        }
        var gun = Gun(player);
        if (gun?.moneys is { IsFull: false } hand && NearestPile(buildings, at, out _) is { } pile)
        {
            Doing = "collecting notes";
            Collect(player, pile, hand.BarCount);
            return;
        }
        if (gun?.moneys is { IsEmpty: false } && buildings.GetBuilding(BuildingType.Vault) is { } vault && !CurrencyManager.IsMaxed(CurrencyType.Money))
        {
            Doing = "banking notes";
            WalkTo(player, vault.Transform.Position);
            return;
        }
        foreach (var b in buildings.bankBuildings)
            if (b is ServeBuilding { IsUnlocked: true, hasWorker: false, snapZone: { } waitSeat } and (TicketBuilding or CheckOut))
            {
                Doing = $"waiting at {b.buildingType}";
                WalkTo(player, waitSeat.Transform.Position);
                return;
            }
        Doing = "waiting";
    }

    /// <summary>Walks to a pile; one whose notes do not come to the hand for a while is left alone for a time.</summary>
    private void Collect(Player.Player player, (BankBuilding Building, Vector3 Spot) pile, int carried)
    {
        if (pile.Building != _collectingFrom || carried > _collectedCount)
        {
            _collectingFrom = pile.Building;
            _collectingSince = Now;
            _collectedCount = carried;
        }
        else if (Now - _collectingSince > PileAnswerSeconds) _ignoredPiles[pile.Building] = Now + PileRestSeconds;
        WalkTo(player, pile.Spot);
    }

    private (BankBuilding Building, Vector3 Spot)? NearestPile(BuildingManager buildings, Vector3 at, out int notes)
    {
        notes = 0;
        (BankBuilding, Vector3)? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in buildings.bankBuildings)
        {
            var stack = b switch
            {
                CheckOut { IsUnlocked: true } checkout => checkout.moneyStack,
                AtmBuilding { IsUnlocked: true } atm => atm.moneyStack,
                _ => null,
            };
            if (stack?.moneys is not { IsEmpty: false } pile || _ignoredPiles.TryGetValue(b, out float until) && Now < until) continue;
            float d = Vector3.DistanceSquared(at, stack.Transform.Position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            notes = pile.BarCount;
            // The edge of the pile's reach on the side of the walkable floor.
            best = (b, Beside(stack.Transform.Position, b is ServeBuilding { snapZone: { } counterSeat } ? counterSeat.Transform.Position : at));
        }
        return best;
    }

    private static Vector3 Beside(Vector3 stack, Vector3 from)
    {
        var away = from - stack;
        away.Y = 0f;
        return away.LengthSquared() < 1e-4f ? stack : stack + Vector3.Normalize(away) * 0.75f;
    }

    private static ServeBuilding? Waiting<T>(BuildingManager buildings, Vector3 at) where T : ServeBuilding
    {
        ServeBuilding? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in buildings.bankBuildings)
        {
            if (b is not T { IsUnlocked: true, hasWorker: false, HasCustomer: true, snapZone: { } zone } counter || b is CallDesk) continue;
            if (counter is CheckOut { IsOrWillMax: true }) continue;
            float d = Vector3.DistanceSquared(at, zone.Transform.Position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = counter;
        }
        return best;
    }

    // ---- the mine -------------------------------------------------------------------------------------

    private bool Mine(Player.Player player)
    {
        if (MineManager.Instance is not { goldCrafter: { } crafter } mine) return false;
        // In a later bank the crafter is bought first.
        if (!crafter.IsUnlocked)
        {
            if (crafter.dropZone is not { } zone || !IsPayable(zone) || !zone.CanCoverAllOfCurrencies()) return false;
            Doing = "paying for the gold crafter";
            StandOn(player, zone.Transform.Position);
            return true;
        }
        var carts = PlayerCarrierHandler.OfPlayer();
        if (carts?.currentCarrier is MineCarrier && mine.mineCarrierRemover is { } remover)
        {
            Doing = "pushing the gold cart to the rails";
            WalkTo(player, remover.carrierTransportingHandler.Transform.Position);
            return true;
        }
        if (carts?.currentCarrier is { } other && other is not MineCarrier) return false;
        if (crafter.crafterCarrierHandler is { HasCarrier: true, zone: { } cartZone } handler && handler.currentCarrier is { } cart
            && cart.bars.BarCount > 0 && (crafter.CurrentOreInside == 0 && CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldOre) < crafter.RequiredOreToCraftBar || cart.bars.IsFull))
        {
            Doing = "taking the gold cart";
            WalkTo(player, cartZone.Transform.Position);
            return true;
        }
        if (CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldOre) >= crafter.RequiredOreToCraftBar || crafter.CurrentOreInside > 0)
        {
            if (crafter.snapZone is not { } seat) return false;
            Doing = "feeding the crafter";
            WalkTo(player, seat.Transform.Position);
            return true;
        }
        GoldNode? best = null;
        float bestDistance = float.MaxValue;
        foreach (var node in mine.nodes)
        {
            if (!node.Exists() || !node.CanTakeHit || !node.GameObject.ActiveInHierarchy || node.WorkerMiningPoint is null) continue;
            float d = Vector3.DistanceSquared(player.Transform.Position, node.Transform.Position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = node;
        }
        if (best is null) return false;
        Doing = "breaking rocks";
        WalkTo(player, best.WorkerMiningPoint!.Position);
        return true;
    }

    // ---- the call center and coffee -------------------------------------------------------------------

    private bool Call(Player.Player player)
    {
        if (BuildingManager.Instance is not { } buildings) return false;
        for (var type = BuildingType.CallDesk1; type <= BuildingType.CallDesk4; type++)
            if (buildings.GetBuilding(type) is CallDesk { IsUnlocked: true, hasWorker: false, snapZone: { } seat })
            {
                Doing = $"making calls at {type}";
                WalkTo(player, seat.Transform.Position);
                return true;
            }
        return false;
    }

    private bool Coffee(Player.Player player)
    {
        if (CoffeeManager.Instance is not { } coffee || BuildingManager.Instance?.GetBuilding(BuildingType.CoffeeMachine) is not CoffeeMachine { IsUnlocked: true } machine) return false;
        if (PlayerCoffeeStacker.OfPlayer() is { HasItem: true } carried)
        {
            if (!coffee.TryGetClosestTiredCoffeeNeedingBuilding(carried.Transform.Position, out var tired) || tired is null) return false;
            Doing = "bringing coffee";
            WalkTo(player, (tired.GetWorkerTrans() ?? tired.Transform).Position);
            return true;
        }
        if (!coffee.TryGetClosestTiredCoffeeNeedingBuilding(player.Transform.Position, out var any) || any is null) return false;
        Doing = "fetching coffee";
        WalkTo(player, (machine.snapZone?.Transform ?? machine.Transform).Position);
        return true;
    }

    // ---- the map --------------------------------------------------------------------------------------

    private static BankType NextBank => BankTransitionManager.GetCurrentBank() + 1;

    private static int RequiredCustomers() => BankTransitionManager.GetBankOpeningData(NextBank).requiredCallCenterCustomerToBeAvailable;

    private static bool CanBuyNextBank()
    {
        var next = NextBank;
        if (next > BankType.Bank3 || BankTransitionManager.GetBankState(next) != BankState.Available) return false;
        if (CallCenterManager.CustomerCount < RequiredCustomers()) return false;
        foreach (var group in BankTransitionManager.GetBankOpeningData(next).CurrentPrice())
            if (!CurrencyManager.HasCurrency(group)) return false;
        return true;
    }

    private void PlayMap()
    {
        if (_mapOpenedAt < 0f) _mapOpenedAt = Now;
        if (Now - _mapOpenedAt < 1.5f || BankTransitionManager.Instance is { IsBuyingBank: true }) return;
        if (CanBuyNextBank())
        {
            _indicators.Clear();
            _world.FindAll(_indicators);
            foreach (var indicator in _indicators)
                if (indicator.bankType == NextBank && indicator.buyButton.GameObject.ActiveInHierarchy)
                {
                    Doing = $"buying {indicator.bankType}";
                    Click(indicator.buyButton);
                    return;
                }
        }
        if (MapSceneManager.Instance?.mapCloseButton is { } close && close.GameObject.ActiveInHierarchy)
        {
            Doing = "closing the map";
            Click(close);
            _mapOpenedAt = -1f;
        }
    }

    /// <summary>Walks off the upgrade zone the player stands on, toward the first counter.</summary>
    private void StepOff(Player.Player player)
    {
        Doing = "stepping off an upgrade zone";
        if (BuildingManager.Instance?.GetBuilding(BuildingType.TicketMachine1) is ServeBuilding { snapZone: { } seat }) WalkTo(player, seat.Transform.Position);
    }

    // ---- input ----------------------------------------------------------------------------------------

    private static BottomScreenButton? HudButton(BottomScreenButtonType type) =>
        UIManager.Instance?.bottomScreenButtonsHandler?.GetScreenButton(type);

    private static bool Unblocked(Component button) => button.GameObject.ActiveInHierarchy && !InputManager.IsJoystickLocked;

    private bool CanClick() => Now >= _nextClick && _releaseAt is null;

    private void Click(Component element) => Click(element.GameObject);

    private void Click(GameObject element)
    {
        if (!CanClick() || element.GetComponent<UIRect>() is not { } rect || !element.ActiveInHierarchy) return;
        var screen = _world.Input.ScreenSize;
        var (min, max) = rect.CanvasRect(screen);
        var at = (min + max) / 2f;
        ClickAt(new Vector2(at.X, screen.Y - at.Y));
    }

    private void ClickAt(Vector2 point)
    {
        if (!CanClick()) return;
        _world.Input.SetPointer(point, true);
        _releaseAt = point;
        _nextClick = Now + ClickGap;
    }

    private void Escape()
    {
        if (!CanClick()) return;
        _world.Input.SetKey(Key.Escape, true, pressed: true);
        _escapeHeld = true;
        _nextClick = Now + ClickGap;
    }

    private void WalkTo(Player.Player player, Vector3 target)
    {
        _walker.WalkTo(player.Transform.Position, target);
        Direction = _walker.Direction;
    }
}
