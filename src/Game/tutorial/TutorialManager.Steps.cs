/*
 * Drives the bank's tutorial steps: buying a building, watching a customer arrive, serving, moving
 * notes, finding and claiming quests, and buying upgrades. GetTutorialStep turns a step into a
 * routine, and the run number it passes on comes back in FinishStep(run). A routine either polls
 * until its goal is met or subscribes, returns and lets a handler finish the step; OnCleanup holds
 * the removal of what it subscribed. Quest steps go through WaitForQuest first and then
 * WatchQuestPanel, which keeps the arrow in line with the panel. While something must still be
 * earned, the routines borrow the arrow through Lead and give it back with StopLeading.
 */
using System.Collections;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Tutorial;

// The step routines: each points the arrow at what the player must use, waits for the action, removes its
// handlers and ends its run.
public sealed partial class TutorialManager
{
    public const float CustomerNearDistance = 15f;
    public const float CustomerLookZoom = 0.6f;
    public const float LookBlend = 1f;
    public const float LookWait = 1f;
    public const int ServeCount = 3;
    public const float QuestPollSeconds = 1f;

    /// <summary>
    /// The find and claim steps of a quest use the same key, so both look up the same mini quest.
    /// </summary>
    private static readonly QuestKey EarnMoneyKey = new(QuestType.EarnMoney);
    private static readonly QuestKey HireTicketWorkerKey = new(QuestType.MakeBuildingUpgrade, BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker);
    private static readonly QuestKey VaultSecurityKey = new(QuestType.MakeBuildingUpgrade, BuildingType.Vault, BuildingUpgradeType.VaultSecurity);
    private static readonly QuestKey CraftGoldBarKey = new(QuestType.CraftGoldBar);

    /// <summary>
    /// The last argument of the upgrade steps is the level to reach, not the number of purchases: a
    /// vault already at security level 3 needs two more to get to 5. Unlisted steps fall through to
    /// the mine's switch.
    /// </summary>
    private IEnumerator? GetTutorialStep(TutorialStepType step, int run) => step switch
    {
        TutorialStepType.UnlockFirstTicketMachine => HandleUnlockTutorial(run, BuildingType.TicketMachine1),
        TutorialStepType.CustomerArrivesToFirstTicketMachine => HandleCustomerComeTutorial(run, BuildingType.TicketMachine1, CustomerRoadType.TicketMachine),
        TutorialStepType.FirstTicketMachineServe => HandleServeTutorial(run, BuildingType.TicketMachine1),
        TutorialStepType.UnlockFirstCheckout => HandleUnlockTutorial(run, BuildingType.Checkout1),
        TutorialStepType.CustomerArrivesToFirstCheckout => HandleCustomerComeTutorial(run, BuildingType.Checkout1, CustomerRoadType.Checkout),
        TutorialStepType.FirstCheckoutServe => HandleServeTutorial(run, BuildingType.Checkout1),
        TutorialStepType.CollectMoneys => CollectMoneysTutorial(run),
        TutorialStepType.DropMoneys => DropMoneysToVault(run),
        TutorialStepType.ClaimEarnMoneyQuest => HandleClaimQuest(run, EarnMoneyKey),
        TutorialStepType.FindHireWorkerFirstTicketMachineQuest => HandleFindQuest(run, HireTicketWorkerKey),
        TutorialStepType.HireFirstTicketMachineWorker => HandleMakeUpgradeTutorial(run, BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker, 1),
        TutorialStepType.ClaimFirstTicketMachineWorkerQuest => HandleClaimQuest(run, HireTicketWorkerKey),
        TutorialStepType.FindCraftGoldBars => FindCraftBarsQuestTutorial(run),
        TutorialStepType.ClaimCraftBarsQuest => HandleClaimQuest(run, CraftGoldBarKey),
        TutorialStepType.FindUpgradeVaultSecurity => HandleFindQuest(run, VaultSecurityKey),
        TutorialStepType.UpgradeVaultSecurity => HandleMakeUpgradeTutorial(run, BuildingType.Vault, BuildingUpgradeType.VaultSecurity, 5),
        TutorialStepType.ClaimUpgradeVaultSecurityQuest => HandleClaimQuest(run, VaultSecurityKey),
        _ => GetMineStep(step, run),
    };

    /// <summary>
    /// Null when there is no manager or no such building; callers test the result with a type
    /// pattern, which rejects null and a wrong type alike.
    /// </summary>
    private static BankBuilding? Building(BuildingType type) => BuildingManager.Instance?.GetBuilding(type);

    // ---- unlock ------------------------------------------------------------------------------------

    private IEnumerator HandleUnlockTutorial(int run, BuildingType type)
    {
        yield return null;
        if (Building(type)?.dropZone is not { } zone || zone.IsUnlocked)
        {
            // Already bought (or not in this bank): nothing left to teach.
            FinishStep(run);
            yield break;
        }
        TopUpWalletFor(type);
        if (zone.IsLocked)
        {
            bool opened = false;
            void OnLockStateChanged(bool locked)
            {
                if (locked) return;
                zone.onLockStateChanged -= OnLockStateChanged;
                opened = true;
            }
            // Subscribed before LockZone(false), because the event may be raised inside that call.
            zone.onLockStateChanged += OnLockStateChanged;
            OnCleanup(() => zone.onLockStateChanged -= OnLockStateChanged);
            zone.LockZone(false);
            // A zone held by a rule other than the tutorial's stays locked: poll, so the step does not wait blind.
            while (!opened && zone.IsLocked) yield return null;
        }
        ArrowOn(zone.Transform, YOffsetForDropZone);
        void OnBuildingUnlocked() => FinishUnlock(run);
        // The unlock is noticed twice, by this event and by the poll below; FinishUnlock lets only
        // a call for the current run through.
        zone.onDropZoneUnlocked += OnBuildingUnlocked;
        OnCleanup(() => zone.onDropZoneUnlocked -= OnBuildingUnlocked);
        while (!zone.IsUnlocked) yield return null;
        FinishUnlock(run);
    }

    private void FinishUnlock(int run)
    {
        // If the event ends run 7 and the poll then calls in with 7 while _stepRun is already 8,
        // going on would close the arrow that the next step has just aimed.
        if (run != _stepRun) return;
        ArrowOff();
        FinishStep(run);
    }

    // ---- arrival -----------------------------------------------------------------------------------

    private IEnumerator HandleCustomerComeTutorial(int run, BuildingType type, CustomerRoadType road)
    {
        if (Building(type) is not ServeBuilding building)
        {
            FinishStep(run);
            yield break;
        }
        Customer? customer = null;
        // Waits for as long as it takes for both the manager and a first customer on this road to
        // appear.
        while (BankCustomerManager.Instance is not { } customers || !customers.TryGetFirstCustomer(road, out customer) || customer is null)
            yield return Wait.EndOfFrame;
        // The customer may vanish on the way, so Exists is checked before each read of its
        // position. The look starts once it is within 15 units of the building.
        while (customer.Exists() && System.Numerics.Vector3.Distance(building.Transform.Position, customer.Transform.Position) > CustomerNearDistance)
            yield return Wait.EndOfFrame;
        // Without a camera, or with that customer gone, the look is dropped but the wait is not:
        // the step still ends only with a customer at the building.
        if (CameraManager.Instance is null || !customer.Exists())
        {
            while (!building.HasCustomer) yield return Wait.EndOfFrame;
            FinishStep(run);
            yield break;
        }
        bool done = false;
        var bars = UIManager.Instance?.cinematicEffectHandler?.movieEffect.OrNull();
        bars?.Open();
        // Closes the bars as well when the step ends in the middle of the look.
        OnCleanup(() => bars?.Close());
        // The look is held until the building has its customer, so done, and with it the step,
        // comes only after the arrival.
        CameraManager.LookTarget(new LookData(customer.Transform), LookWait, LookBlend, zoom: true, zoomValue: CustomerLookZoom,
            waitOnBlendTillThisCondition: () => building.HasCustomer, onWaitFinished: () => bars?.Close(),
            onComplete: () => done = true);
        while (!done) yield return null;
        FinishStep(run);
    }

    // ---- serving -----------------------------------------------------------------------------------

    private IEnumerator HandleServeTutorial(int run, BuildingType type)
    {
        if (Building(type) is not ServeBuilding building)
        {
            FinishStep(run);
            yield break;
        }
        // Counts from this moment on, so customers served before the step do not shorten it.
        int served = 0;
        void OnServed() => served++;
        building.onServed += OnServed;
        OnCleanup(() => building.onServed -= OnServed);
        ArrowOn(building.snapZone?.Transform, 0f);
        while (served < ServeCount) yield return null;
        ArrowOff();
        FinishStep(run);
    }

    // ---- notes -------------------------------------------------------------------------------------

    private IEnumerator CollectMoneysTutorial(int run)
    {
        yield return null;
        // Comes before the check below, so the quest display is switched on even when there is no
        // checkout to collect from.
        UIManager.SetUIPart(UIPartType.CurrentQuestUI, true, CurrentQuestUILockKey);
        if (Building(BuildingType.Checkout1) is not CheckOut { moneyStack.moneys: { } notes })
        {
            FinishStep(run);
            yield break;
        }
        void OnItemRemoved()
        {
            ArrowOff();
            FinishStep(run);
        }
        // The first note taken off the pile is enough; the routine itself ends here and the
        // handler finishes the step.
        notes.onItemRemoved += OnItemRemoved;
        OnCleanup(() => notes.onItemRemoved -= OnItemRemoved);
        ArrowOn(notes.staticItemPosition ?? notes.Transform, 0f);
    }

    private IEnumerator DropMoneysToVault(int run)
    {
        yield return null;
        if (Building(BuildingType.Vault) is not { } vault || GlobalObjectManager.Player?.moneyTransporterHandler is not PlayerMoneyTransporterHandler tool)
        {
            FinishStep(run);
            yield break;
        }
        void OnMoneyDropped()
        {
            ArrowOff();
            FinishStep(run);
        }
        // The step listens to the player's hand, not to the vault: the first item leaving the hand
        // ends it, and the vault only gives the arrow its target.
        tool.OnItemRemoved += OnMoneyDropped;
        OnCleanup(() => tool.OnItemRemoved -= OnMoneyDropped);
        ArrowOn(vault.lookPoint ?? vault.Transform, 2f);
    }

    // ---- quests ------------------------------------------------------------------------------------

    /// <summary>
    /// Waits until <paramref name="key"/> is an active mini quest; gives up (null) when it is not even next.
    /// While it is next, the arrow leads to claiming the current quests that are done: the next main quest
    /// only starts once they are claimed, and a player who follows the arrow alone would wait for ever.
    /// </summary>
    private IEnumerator WaitForQuest(QuestKey key, Action<MiniQuestProgressData?> found)
    {
        // Holds the removal of the panel handlers now in place. An iterator cannot return a value
        // to its caller, so the quest itself goes out through the found callback.
        Action? unwatch = null;
        QuestKey? leading = null;
        bool ledToReward = false;
        try
        {
            while (true)
            {
                var quests = QuestManager.Instance;
                if (quests is not null && quests.TryGetActiveMiniQuest(key, out var data) && data is not null)
                {
                    found(data);
                    yield break;
                }
                // Tested only after the active check has failed: a quest that is neither active
                // nor next would keep the step waiting for nothing.
                if (quests is null || !quests.HasThisQuestOnNextQuests(key))
                {
                    found(null);
                    yield break;
                }
                var claimable = FirstClaimable(quests);
                // Every part claimed but the main quest not moved on (a quit while its reward flew): opening the panel does it.
                bool rewardDue = claimable is null && AllClaimed(quests);
                // Handlers and arrow are replaced only when the thing to claim changes. Both
                // values start out as "nothing", so a first poll with nothing to claim leaves the
                // arrow alone.
                if (claimable != leading || rewardDue != ledToReward)
                {
                    unwatch?.Invoke();
                    unwatch = null;
                    StopLeading();
                    ArrowOff();
                    leading = claimable;
                    ledToReward = rewardDue;
                    // The row is looked up when the arrow is aimed, not now, so it is the one the
                    // panel has at that time.
                    if (claimable is { } k) unwatch = WatchQuestPanel(() => UIManager.Instance?.questPanel?.GetQuestPart(k)?.completeButton.Transform);
                    else if (rewardDue) unwatch = WatchQuestPanel(() => null);
                }
                // Nothing to claim yet: lead toward finishing a current quest, re-aimed every frame until the next poll.
                for (float waited = 0f; waited < QuestPollSeconds; waited += World.Clock.DeltaTime)
                {
                    // The arrow follows every frame, but the quests are polled about once a
                    // second: a quest that starts 0.2 seconds after a poll is noticed roughly 0.8
                    // seconds later.
                    if (claimable is null && !rewardDue) LeadTowardActiveQuests(quests);
                    yield return null;
                }
            }
        }
        finally
        {
            // Runs on both ways out of the loop and when the iterator is disposed. If it is merely
            // dropped, finally does not run, and the removal WatchQuestPanel gave to OnCleanup is
            // what remains.
            unwatch?.Invoke();
            ArrowOff();
        }
    }

    /// <summary>
    /// LeadToward aims the arrow itself and returns false for a quest it has no lead for, so the
    /// first unfinished quest with a lead wins.
    /// </summary>
    private void LeadTowardActiveQuests(QuestManager quests)
    {
        // The dictionary's own enumerator: this runs every frame of the wait.
        foreach (var mini in quests.GetActiveMainQuests().currentMiniQuestValues.Values)
            if (!mini.isCompleted && LeadToward(mini)) return;
        StopLeading();
    }

    private static bool AllClaimed(QuestManager quests)
    {
        var minis = quests.GetActiveMainQuests().currentMiniQuestValues.Values;
        foreach (var mini in minis)
            if (!mini.isClaimed) return false;
        // An empty set has nothing unclaimed either, but it must not count as a reward that is
        // due.
        return minis.Count > 0;
    }

    /// <summary>
    /// Takes the first match in the dictionary's order; null means nothing is waiting to be
    /// claimed.
    /// </summary>
    private static QuestKey? FirstClaimable(QuestManager quests)
    {
        foreach (var mini in quests.GetActiveMainQuests().currentMiniQuestValues.Values)
            if (mini is { isCompleted: true, isClaimed: false }) return mini.questKey;
        return null;
    }

    /// <summary>
    /// Keeps the arrow on the HUD's quest button while the panel is closed and on the row's button
    /// while it is open, with no arrow during the movement between. Returns the call that stops
    /// this, or null when the panel or the button is missing and nothing was subscribed.
    /// </summary>
    private Action? WatchQuestPanel(Func<Transform?> rowButton)
    {
        if (UIManager.Instance is not { questPanel: { } panel, questScreenButton: { } screenButton }) return null;
        var hudButton = screenButton.button.Transform;
        void Off() => ArrowOff();
        void OnRow() => ArrowOn(rowButton(), YOffsetForQuestClaimButton);
        void OnHud() => ArrowOn(hudButton, YOffsetForScreenQuestButton);
        panel.onOpened += Off;
        panel.onClosed += Off;
        panel.onCompletelyOpened += OnRow;
        panel.onCompletelyClosed += OnHud;
        void Unwatch()
        {
            panel.onOpened -= Off;
            panel.onClosed -= Off;
            panel.onCompletelyOpened -= OnRow;
            panel.onCompletelyClosed -= OnHud;
        }
        // The caller may have called Unwatch already; removing a handler that is no longer there
        // does nothing, so running it twice does no harm.
        OnCleanup(Unwatch);
        // The events report only later changes, so the arrow is aimed once for the state the panel
        // is in now.
        if (panel.IsOpened) OnRow();
        else OnHud();
        return Unwatch;
    }

    /// <summary>
    /// Works in three phases: wait for the quest to be active, lead until it is completed, then
    /// point at its claim button until it is claimed. The last two poll the quest object that
    /// WaitForQuest handed over.
    /// </summary>
    private IEnumerator HandleClaimQuest(int run, QuestKey key)
    {
        MiniQuestProgressData? quest = null;
        yield return WaitForQuest(key, q => quest = q);
        if (quest is null)
        {
            FinishStep(run);
            yield break;
        }
        while (!quest.isCompleted)
        {
            // Without this, a lead from an earlier frame would stay on screen after it stopped
            // being valid.
            if (!LeadToward(quest)) StopLeading();
            yield return null;
        }
        StopLeading();
        var unwatch = WatchQuestPanel(() => UIManager.Instance?.questPanel?.GetQuestPart(key)?.completeButton.Transform);
        while (!quest.isClaimed) yield return null;
        unwatch?.Invoke();
        ArrowOff();
        FinishStep(run);
    }

    /// <summary>
    /// With startNextTutorialManually the caller must finish the step after a normal find. The skip
    /// path finishes it regardless, and onSkipped is how the caller learns not to do so again.
    /// </summary>
    private IEnumerator HandleFindQuest(int run, QuestKey key, bool startNextTutorialManually = false, Action? onSkipped = null)
    {
        MiniQuestProgressData? quest = null;
        yield return WaitForQuest(key, q => quest = q);
        if (quest is null || quest.isCompleted)
        {
            // The next step may need the upgrade zone, so it is opened even though the find is
            // skipped.
            OpenQuestBuildingZone(key, animate: true);
            onSkipped?.Invoke();
            FinishStep(run);
            yield break;
        }
        bool clicked = false;
        // Starts as true, so a quest that names no building upgrade goes past the wait for the
        // camera.
        bool blendFinished = true;
        QuestPartUI? row = null;
        void OnClicked() => clicked = true;
        // The row shows its find button while the quest is unfinished: that is what the player must press.
        var unwatch = WatchQuestPanel(() =>
        {
            // This runs each time the panel opens; removing the handler from the previous row
            // first keeps one row from collecting it twice.
            if (row.Exists()) row!.onButtonClicked -= OnClicked;
            row = UIManager.Instance?.questPanel?.GetQuestPart(key);
            if (row is null) return null;
            row.onButtonClicked += OnClicked;
            return row.findButton.Transform;
        });
        // Reads row when the cleanup runs, so it releases the row used last.
        OnCleanup(() => { if (row.Exists()) row!.onButtonClicked -= OnClicked; });
        if (key.BuildingType is not null && key.BuildingUpgradeType is not null)
        {
            // Set up before the player can press: the hire-worker and vault-security quests name
            // both a building and an upgrade, and their zone should open when the find look
            // arrives.
            blendFinished = false;
            void OnBlend()
            {
                Unsubscribe(QuestFindHandler.FindBlendFinished, OnBlend);
                OpenQuestBuildingZone(key, animate: true);
                blendFinished = true;
            }
            Subscribe(QuestFindHandler.FindBlendFinished, OnBlend);
            OnCleanup(() => Unsubscribe(QuestFindHandler.FindBlendFinished, OnBlend));
        }
        while (!clicked && !quest.isCompleted) yield return Wait.EndOfFrame;
        // The panel's handlers go first: closing it must not aim the arrow back at the quest button.
        unwatch?.Invoke();
        ArrowOff();
        if (UIManager.Instance?.questPanel is { IsOpened: true } panel) panel.Close();
        // A find look that never comes (no target for it) must not hold the step: the zone opens anyway.
        float waited = 0f;
        while (!blendFinished && waited < FindBlendTimeout)
        {
            waited += World.Clock.DeltaTime;
            yield return null;
        }
        // Only when the wait ran out; otherwise OnBlend has opened the zone already.
        if (!blendFinished) OpenQuestBuildingZone(key, animate: true);
        if (!startNextTutorialManually) FinishStep(run);
    }

    public const float FindBlendTimeout = 5f;

    /// <summary>
    /// Does nothing for a key without both a building and an upgrade, so callers need not check.
    /// </summary>
    private static void OpenQuestBuildingZone(QuestKey key, bool animate)
    {
        if (key.BuildingType is { } type && key.BuildingUpgradeType is not null) OpenUpgradeZone(type, animate);
    }

    // ---- upgrades ----------------------------------------------------------------------------------

    private IEnumerator HandleMakeUpgradeTutorial(int run, BuildingType type, BuildingUpgradeType upgrade, int toLevel)
    {
        yield return null;
        if (BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(type, upgrade) >= toLevel)
        {
            FinishStep(run);
            yield break;
        }
        // A ladder that cannot reach the level, or a building without an upgrade zone, could never end the step.
        if (BuildingUpgradeManager.GetMaxLevelOfAnUpgrade(type, upgrade) < toLevel
            || Building(type) is not UpgradeAbleBuilding { UpgradePopupZone: { } zone })
        {
            Log.Warning($"[TutorialManager] {upgrade} of {type} cannot reach level {toLevel} here; the step is skipped.");
            FinishStep(run);
            yield break;
        }
        var panel = UIManager.Instance?.buildingUpgradePanel;
        Transform? button = null;
        // Shared by the loop and the panel handlers, so both agree on who aims the arrow. No next
        // cost counts as not being able to pay.
        bool hasEnoughMoney = BuildingUpgradeManager.GetNextCostOfAnUpgrade(type, upgrade) is { } c0 && CurrencyManager.HasCurrency(c0);
        // Evaluated at each call. If the panel is already open when the step starts, button is
        // still null because OnOpen has not run, and the arrow goes to the zone.
        Transform? TargetNow() => panel is { IsOpened: true } && button is not null ? button : zone.Transform;
        float OffsetNow() => panel is { IsOpened: true } && button is not null ? YOffsetForMakeUpgradeButton : YOffsetForBuildingUpgradeZone;
        if (panel is not null)
        {
            void Off() => ArrowOff();
            void OnOpen()
            {
                button = panel.TryGetBuildingUpgradeUIPart(type, upgrade, out var part) && part is not null ? part.switchableButton.Transform : null;
                // While money is short the arrow belongs to LeadToEarning, so opening or closing
                // the panel must not aim it.
                if (hasEnoughMoney && button is not null) ArrowOn(button, YOffsetForMakeUpgradeButton);
            }
            void OnClose()
            {
                if (hasEnoughMoney) ArrowOn(zone.Transform, YOffsetForBuildingUpgradeZone);
            }
            panel.onOpened += Off;
            panel.onClosed += Off;
            panel.onCompletelyOpened += OnOpen;
            panel.onCompletelyClosed += OnClose;
            OnCleanup(() =>
            {
                panel.onOpened -= Off;
                panel.onClosed -= Off;
                panel.onCompletelyOpened -= OnOpen;
                panel.onCompletelyClosed -= OnClose;
            });
        }
        if (hasEnoughMoney) ArrowOn(TargetNow(), OffsetNow());
        while (BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(type, upgrade) < toLevel)
        {
            // Checked again every frame, since each purchase changes the next price: after buying
            // level 3 of 5 the wallet may not cover level 4, and the arrow turns to earning until
            // it does.
            bool can = BuildingUpgradeManager.GetNextCostOfAnUpgrade(type, upgrade) is { } cost && CurrencyManager.HasCurrency(cost);
            if (can != hasEnoughMoney)
            {
                hasEnoughMoney = can;
                // Forgets the earning lead before the arrow is aimed anew, so a later StopLeading
                // does not act on an old target.
                StopLeading();
                if (can) ArrowOn(TargetNow(), OffsetNow());
                else ArrowOff();
            }
            // Short of the price: lead through earning it.
            if (!can) LeadToEarning();
            yield return Wait.EndOfFrame;
        }
        StopLeading();
        ArrowOff();
        // The next step points at the quest button, which the open panel would cover.
        if (panel is { IsOpened: true }) panel.Close();
        FinishStep(run);
    }
}
