/*
 * Runs the tutorial steps that teach the gold mine: breaking rocks, crafting, moving the cart and
 * seeing the bars arrive, plus the camera ride after the craft quest's find button. GetMineStep
 * hands its routines to GetTutorialStep, which picks FindCraftBarsQuestTutorial directly. A
 * routine looks up what it needs through OpenMine and calls FinishStep(run) when something is
 * missing. Otherwise it subscribes to game events, gives OnCleanup the matching removal and aims
 * the arrow. Some routines then loop until a flag or count is reached; others return, and a
 * handler ends the step later.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Mine;
using Drovane.Game.Player;

namespace Drovane.Game.Tutorial;

// The gold-mine steps. A bank whose mine is not bought yet has nothing to show: those steps pass at once.
public sealed partial class TutorialManager
{
    public const int NodesToBreak = 3;
    public const float ShelfLookBlend = 1f;
    public const float ShelfLookWait = 0.5f;

    /// <summary>
    /// Reached from the default arm of GetTutorialStep, so null means that neither switch knows the
    /// step.
    /// </summary>
    private IEnumerator? GetMineStep(TutorialStepType step, int run) => step switch
    {
        TutorialStepType.BreakThreeNode => BreakThreeNodeTutorial(run),
        TutorialStepType.GoToCraftMachine => GoToCraftMachineTutorial(run),
        TutorialStepType.ClickRewardedGoldBarButton => ClickRewardedGoldBarButtonTutorial(run),
        TutorialStepType.DropMineCarrier => DropMineCarrierTutorial(run),
        TutorialStepType.ShowGoldBars => ShowGoldBarSpawnsTutorial(run),
        _ => null,
    };

    public const float MineRoadBlend = 1.5f;
    public const float MineRoadWait = 1f;

    /// <summary>
    /// HandleFindQuest is told not to finish the step, because the camera ride still has to follow;
    /// from there on this routine must call FinishStep itself, also when there is no ride to show.
    /// </summary>
    private IEnumerator FindCraftBarsQuestTutorial(int run)
    {
        // The tap on the quest's find button is the tutorial's: no find look of its own.
        if (QuestManager.Instance?.questFindHandler is { } finder)
        {
            finder.ignoreNextFindAction = true;
            // Cleared again in cleanup, so the flag does not outlast the step when no press has
            // used it up.
            OnCleanup(() => finder.ignoreNextFindAction = false);
        }
        // HandleFindQuest invokes onSkipped before it returns, so the flag is settled when the
        // check below reads it.
        bool skipped = false;
        yield return HandleFindQuest(run, CraftGoldBarKey, startNextTutorialManually: true, onSkipped: () => skipped = true);
        // A skipped find has advanced the tutorial already; the ride would advance it a second time.
        if (skipped) yield break;
        if (OpenMine() is null || TutorialHelper.Instance?.mineRoadPathAnimator is not { } road || CameraManager.Instance is null)
        {
            FinishStep(run);
            yield break;
        }
        // Two separate signals: rideOver releases the camera's hold on the road, and done, set
        // once the whole look is complete, releases this routine.
        bool rideOver = false, done = false;
        void OnRideOver() => rideOver = true;
        // Subscribed before the road is restarted or played, so its completion cannot be missed; a
        // missed one would leave the look waiting on rideOver.
        road.Completed += OnRideOver;
        OnCleanup(() => road.Completed -= OnRideOver);
        road.Restart();
        var bars = UIManager.Instance?.cinematicEffectHandler?.movieEffect.OrNull();
        bars?.Open();
        // Closes the bars too when the step is cut short before onWaitFinished has done it.
        OnCleanup(() => bars?.Close());
        CameraManager.LookTarget(new LookData(road.Transform), MineRoadWait, MineRoadBlend, onBlendFinished: road.Play,
            waitOnBlendTillThisCondition: () => rideOver, onWaitFinished: () => bars?.Close(), onComplete: () => done = true);
        while (!done) yield return null;
        FinishStep(run);
    }

    /// <summary>
    /// Comparing with true makes a missing BuildingManager count as a locked crafter, so callers
    /// have a single null case for "no mine to teach".
    /// </summary>
    private static MineManager? OpenMine() =>
        BuildingManager.Instance?.IsBuildingUnlocked(BuildingType.GoldCrafter) == true && MineManager.Instance is { } mine ? mine : null;

    private IEnumerator BreakThreeNodeTutorial(int run)
    {
        // Ends the first pass, so even a step with nothing to do calls FinishStep only after the
        // pass that started it.
        yield return null;
        if (OpenMine() is not { } mine)
        {
            FinishStep(run);
            yield break;
        }
        // Counts from zero in each run and takes any demolished node, not just the marked one. The
        // event is static and would keep this handler alive, hence the removal in cleanup.
        int broken = 0;
        void OnDemolished() => broken++;
        MineManager.OnNodeDemolished += OnDemolished;
        OnCleanup(() => MineManager.OnNodeDemolished -= OnDemolished);
        GoldNode? marked = null;
        while (broken < NodesToBreak)
        {
            var nearest = NearestHittable(mine.nodes);
            // While every rock regrows there is nothing to point at: keep counting, arrow off.
            if (nearest != marked)
            {
                // The arrow is touched only when the nearest rock changes: walking from rock A
                // until B is closer switches it once, not on every frame.
                marked = nearest;
                ArrowOff();
                if (nearest is not null) Arrow?.SetArrow(true, nearest.Transform, YOffsetForGoldNode);
            }
            yield return Wait.EndOfFrame;
        }
        ArrowOff();
        FinishStep(run);
    }

    /// <summary>
    /// Squared distances sort the same way as real ones (3 and 4 become 9 and 16) and need no root.
    /// On a tie the earlier node stays; without a player, distances are taken from the world
    /// origin.
    /// </summary>
    private static GoldNode? NearestHittable(List<GoldNode> nodes)
    {
        var player = GlobalObjectManager.Player?.Transform.Position ?? Vector3.Zero;
        GoldNode? best = null;
        float bestDistance = float.MaxValue;
        foreach (var node in nodes)
        {
            // Exists comes first, so the other members are not read on a node that is gone.
            if (!node.Exists() || !node.CanTakeHit || !node.GameObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(player, node.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = node;
            }
        }
        return best;
    }

    private IEnumerator GoToCraftMachineTutorial(int run)
    {
        yield return null;
        if (OpenMine()?.goldCrafter?.snapZone is not { } zone)
        {
            FinishStep(run);
            yield break;
        }
        void OnZoneInteracted()
        {
            ArrowOff();
            FinishStep(run);
        }
        // The routine ends after aiming the arrow; the step stays open until this handler runs.
        zone.onZoneInteracted += OnZoneInteracted;
        OnCleanup(() => zone.onZoneInteracted -= OnZoneInteracted);
        ArrowOn(zone.Transform, 0f);
    }

    private IEnumerator ClickRewardedGoldBarButtonTutorial(int run)
    {
        yield return null;
        if (OpenMine()?.goldCrafter?.crafterRewardedButtonHandler is not { } reward)
        {
            FinishStep(run);
            yield break;
        }
        reward.SetFree(true);
        void OnRewardGained(CurrencyGroup _)
        {
            ArrowOff();
            FinishStep(run);
        }
        reward.onRewardGained += OnRewardGained;
        OnCleanup(() => reward.onRewardGained -= OnRewardGained);
        // Prefers the dedicated arrow point, then the button, then the handler's own transform.
        ArrowOn(reward.arrowPoint ?? reward.button?.Transform ?? reward.Transform, YOffsetForGoldRewardedButton);
    }

    private IEnumerator DropMineCarrierTutorial(int run)
    {
        yield return null;
        if (OpenMine() is not { goldCrafter: { } crafter, mineCarrierRemover: { } remover })
        {
            FinishStep(run);
            yield break;
        }
        var atCrafter = crafter.crafterCarrierHandler;
        var transporter = remover.carrierTransportingHandler;
        void OnRemovedFromCrafter(MineCarrier _) => ArrowOn(transporter.snapZone?.Transform, 0f);
        void OnInsertedToCrafter(MineCarrier _) => ArrowOn(atCrafter.zone?.Transform, 0f);
        void OnInsertedToTransporter(MineCarrier _)
        {
            ArrowOff();
            FinishStep(run);
        }
        // Between them the handlers follow the cart both ways: taking it out aims at the
        // transporter, putting it back aims at the crafter again, and only inserting it in the
        // transporter ends the step.
        atCrafter.onCarrierRemoved += OnRemovedFromCrafter;
        atCrafter.onCarrierInserted += OnInsertedToCrafter;
        transporter.onCarrierInserted += OnInsertedToTransporter;
        OnCleanup(() =>
        {
            atCrafter.onCarrierRemoved -= OnRemovedFromCrafter;
            atCrafter.onCarrierInserted -= OnInsertedToCrafter;
            transporter.onCarrierInserted -= OnInsertedToTransporter;
        });
        // Events report only changes, so the starting state is read here. With the cart neither at
        // the crafter nor in the player's hands, there is nothing to lead to and the step ends.
        if (atCrafter.HasCarrier) ArrowOn(atCrafter.zone?.Transform, YOffsetForPickGoldCarrier);
        else if (PlayerCarrierHandler.OfPlayer()?.currentCarrier is MineCarrier) ArrowOn(transporter.snapZone?.Transform, 0f);
        else
        {
            ArrowOff();
            FinishStep(run);
        }
    }

    /// <summary>
    /// A cart in the player's hands wins over one at the crafter; null, for neither, makes Lead
    /// drop its arrow.
    /// </summary>
    private static Transform? CartLead(GoldCrafter crafter, MineCarrierRemover remover)
    {
        if (PlayerCarrierHandler.OfPlayer()?.currentCarrier is MineCarrier) return remover.carrierTransportingHandler.snapZone?.Transform;
        return crafter.crafterCarrierHandler.HasCarrier ? crafter.crafterCarrierHandler.zone?.Transform : null;
    }

    private IEnumerator ShowGoldBarSpawnsTutorial(int run)
    {
        yield return null;
        if (OpenMine() is not { mineCarrierRemover: { } remover, goldCrafter: { } crafter })
        {
            FinishStep(run);
            yield break;
        }
        bool complete = false;
        void OnCarrierVanished(MineCarrier cart)
        {
            // Removes itself first, so the bars are paid only once per step; the second removal in
            // cleanup then does nothing.
            remover.onBeforeCarrierVanished -= OnCarrierVanished;
            // The bars go into the wallet now, as many as the vault holds, so quitting during the look loses none.
            int bars = Math.Min(cart.bars.BarCount, Math.Max(0, CurrencyManager.GetLeftAmount(CurrencyType.GoldBar)));
            remover.dontEarnCarrierMoneys = true;
            // With 12 bars in the cart and room for 5, 5 are paid; with no room, or a negative
            // figure, Max gives 0 and nothing is paid.
            if (bars > 0) CurrencyManager.EarnCurrency(CurrencyType.GoldBar, bars);
            var shelf = Building(BuildingType.Vault) is Vault { goldShelf.currencyModelsByOrder: { Count: > 0 } models } ? models[0].Transform : null;
            // The bars are already paid by now, so without a shelf model or camera only the look
            // is left out.
            if (shelf is null || CameraManager.Instance is null)
            {
                complete = true;
                return;
            }
            CameraManager.LookTarget(new LookData(shelf), ShelfLookWait, ShelfLookBlend, onComplete: () => complete = true);
        }
        remover.onBeforeCarrierVanished += OnCarrierVanished;
        OnCleanup(() => remover.onBeforeCarrierVanished -= OnCarrierVanished);
        while (!complete)
        {
            // No cart on its way (the game was left during the ride, and the cart came back): lead it there again.
            Lead(remover.CurrentCarrier is null ? CartLead(crafter, remover) : null, 0f);
            yield return null;
        }
        StopLeading();
        FinishStep(run);
    }
}
