/*
 * Runs the call-center lesson as one coroutine that polls the game's state. A tutorial whose kind
 * is not active skips its start-up; otherwise HandleStartTutorial begins at once when the first
 * desk is already unlocked, or waits for that desk's drop zone to report the unlock. TutorialSeq
 * then plays the camera look if needed, the lesson of the kind and the introduction of the count
 * display, and completes. The two subclasses supply the desk and the lesson, which normally ends
 * when CallCenterManager.CustomerCount rises above 0, and both guide the player with the arrow
 * helpers of the base.
 */
using System.Collections;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Merge;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.CallCenter;

/// <summary>
/// Guides the player from the first call desk's purchase to the first online customer, then shows where the
/// count lives: the side panel when the number-merge game is open, the bottom button otherwise. Both
/// call-center kinds save under one key, so finishing either ends both.
/// </summary>
public abstract class CallCenterTutorial : BaseTutorial
{
    public const float LookZoom = 0.65f;
    public const float LookBlend = 1f;
    public const float LookWait = 1f;
    public const float ArrowHeight = 1.5f;

    /// <summary>
    /// Set when the desk is unlocked while this tutorial waits for it; a desk that was unlocked
    /// beforehand gets no camera look.
    /// </summary>
    private bool _shouldAnimateOpeningAtStart;
    /// <summary>
    /// The zone whose unlock event is subscribed, or null without a subscription, so the handler
    /// can be taken off the same zone later.
    /// </summary>
    private DropZone? _waitedZone;
    private Action? _onDeskUnlocked;

    public override string DataKey => SaveKeys.IsCallCenterTutorialCompleted;

    /// <summary>This kind's tutorial runs only while its call center does.</summary>
    public abstract bool GetCanEnableCondition();

    /// <summary>
    /// Null when there is no building manager or no such desk; HandleStartTutorial then starts
    /// nothing.
    /// </summary>
    public abstract AutomatableBuilding? GetFirstCallDesk();

    /// <summary>
    /// The lesson itself, waited for by TutorialSeq. Ending it with yield break moves the sequence
    /// on to the count display, so an override must keep running until its goal is met.
    /// </summary>
    protected abstract IEnumerator HandleAndWaitIncreaseCustomerCount();

    protected override void OnFirstFrame()
    {
        // Returning before the base call keeps the inactive kind from starting, which matters
        // because both kinds share one completion key.
        if (!GetCanEnableCondition()) return;
        base.OnFirstFrame();
    }

    protected override void OnDestroyed()
    {
        // A tutorial destroyed while it still waits must leave the zone's event, or the unlock
        // would call into a destroyed component.
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= _onDeskUnlocked;
        _waitedZone = null;
    }

    protected override void HandleStartTutorial()
    {
        if (GetFirstCallDesk() is not { } desk) return;
        if (desk.IsUnlocked)
        {
            StartTutorial();
            return;
        }
        if (desk.dropZone is not { } zone) return;
        _waitedZone = zone;
        zone.onDropZoneUnlocked += _onDeskUnlocked ??= OnFirstDeskUnlocked;
    }

    /// <summary>
    /// Unsubscribes first, so one unlock starts the lesson once. The flag has to be set before
    /// StartTutorial, since TutorialSeq reads it at its first step.
    /// </summary>
    private void OnFirstDeskUnlocked()
    {
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= _onDeskUnlocked;
        _waitedZone = null;
        _shouldAnimateOpeningAtStart = true;
        if (!IsTutorialCompleted) StartTutorial();
    }

    protected override IEnumerator TutorialSeq()
    {
        if (_shouldAnimateOpeningAtStart) yield return HandleAndWaitOpeningAnim();
        yield return HandleAndWaitIncreaseCustomerCount();
        yield return HandleAndWaitCustomerUI();
        CompleteTutorial();
    }

    /// <summary>The camera looks at the new desk while its zone's opening show plays, held until the camera is there.</summary>
    private IEnumerator HandleAndWaitOpeningAnim()
    {
        if (GetFirstCallDesk() is not { } desk) yield break;
        var opening = desk.dropZone?.dropZoneOpeningObjectsAnimator;
        // Without an animator there is nothing to wait for: finished starts true and the wait loop
        // below ends at once.
        bool finished = opening is null;
        bool lookOver = false;
        // Taken before the look is requested, so the opening cannot play while the camera is still
        // on its way.
        if (opening is not null) opening.lockOpening = true;
        var movie = UIManager.Instance?.cinematicEffectHandler?.movieEffect.OrNull();
        // The callbacks form a chain: arrival lifts the lock and starts the opening, the end of
        // the opening sets finished, and finished is the condition that lets the look go on. The
        // movie effect opens before the blend and closes when the wait is over.
        CameraManager.LookTarget(new LookData(desk.lookPoint ?? desk.Transform), LookWait, LookBlend, zoom: false, zoomValue: LookZoom,
            onBlendFinished: () =>
            {
                if (opening is null) return;
                opening.lockOpening = false;
                opening.Animate(() => finished = true);
            },
            onComplete: () => lookOver = true,
            waitOnBlendTillThisCondition: () => finished,
            shouldWaitBeforeComingBack: true, onWaitFinished: () => movie?.Close(), lockInput: true, byPassPopUpControl: false,
            onBeforeBlendStart: () => movie?.Open(), waitingStartDelayDuration: 0f, subscribeAsFirst: false, skipReturnIfQueued: true);
        // With no camera manager the arrival callback cannot be counted on to lift the lock, so it
        // is lifted here and the lesson goes on.
        if (CameraManager.Instance is null)
        {
            if (opening is not null) opening.lockOpening = false;
            yield break;
        }
        // A look that is stopped before it arrives must not leave the opening held.
        while (!finished && !lookOver) yield return null;
        if (opening is not null && !finished) opening.lockOpening = false;
    }

    /// <summary>Introduces the element that shows the count, once.</summary>
    private IEnumerator HandleAndWaitCustomerUI()
    {
        if (GlobalDigiManager.IsDigiSystemEnabled)
        {
            // A panel opened in an earlier run has its flag saved, so it is not introduced again.
            if (UIManager.Instance?.callCenterCustomerUI is not { } panel || panel.isButtonEverOpened) yield break;
            panel.SetCustomerText(0);
            // Keeps count events from replacing the 0 during the show. The real number appears
            // when OnMiddleArrived writes it directly, past the lock.
            panel.increaseCustomerCountLock = true;
            panel.OpenForFirstTime();
            yield return Wait.Seconds(panel.AnimDuration + 0.25f);
            yield return panel.UnlockButtonIEnumerator();
            yield return Wait.Seconds(1f);
            panel.increaseCustomerCountLock = false;
            panel.HandleCustomerText();
            yield break;
        }
        if (CallCenterBottomScreenButton.Find() is not { } button || button.isUnLocked) yield break;
        button.SetCustomerText(0);
        // OnCameBackFromMiddle lifts this lock during the unlock show, which is why the refresh
        // after the coroutine can write the count.
        button.increaseCustomerCountLock = true;
        yield return button.UnlockCallCenterButtonIEnumerator();
        yield return Wait.Seconds(1f);
        button.HandleCustomerText();
    }

    /// <summary>
    /// Brings the display to its finished state on its own, so the result is the same when the
    /// introduction was skipped. The lock is lifted before the refresh because HandleCustomerText
    /// writes nothing while it is set.
    /// </summary>
    public override void CompleteTutorial()
    {
        base.CompleteTutorial();
        if (GlobalDigiManager.IsDigiSystemEnabled)
        {
            if (UIManager.Instance?.callCenterCustomerUI is not { } panel) return;
            panel.OpenForFirstTime();
            panel.increaseCustomerCountLock = false;
            panel.HandleCustomerText();
            return;
        }
        if (CallCenterBottomScreenButton.Find() is not { } button) return;
        if (!button.isUnLocked) button.UnlockButtonWithoutAnim();
        button.increaseCustomerCountLock = false;
        button.HandleCustomerText();
    }

    /// <summary>Shows the arrow over <paramref name="target"/> when it is not shown there yet.</summary>
    protected void ShowArrow(Transform? target)
    {
        if (uiArrowOnboarding is { } arrow && (!arrow.IsShown || arrow.Target != target)) arrow.SetArrow(true, target, ArrowHeight);
    }

    protected void HideArrow()
    {
        if (uiArrowOnboarding is { IsShown: true } arrow) arrow.SetArrow(false, null, 0f);
    }

    /// <summary>
    /// False when there is no player or the player has no ZoneInteractor.
    /// </summary>
    protected static bool IsPlayerSeated =>
        GlobalObjectManager.Player?.GetComponent<ZoneInteractor>() is { isPlayerInteractedWithSnappedBuilding: true };

    /// <summary>The arrow over the desk's seat while nobody works it.</summary>
    protected void FollowSeat(AutomatableBuilding desk)
    {
        // A desk without a snap zone is pointed at directly.
        var seat = desk.snapZone?.Transform ?? desk.Transform;
        if (uiArrowOnboarding is not { } arrow) return;
        // Acts on a change alone: a shown arrow goes once a worker or the player is seated, a
        // hidden one returns once neither is. In the remaining cases the arrow stays as it is.
        if (arrow.IsShown && (desk.hasWorker || IsPlayerSeated)) HideArrow();
        else if (!arrow.IsShown && !desk.hasWorker && !IsPlayerSeated) ShowArrow(seat);
    }
}

/// <summary>The old call center's lesson: sit at the first desk until a call succeeds.</summary>
public sealed class OldCallCenterTutorial : CallCenterTutorial
{
    public override bool GetCanEnableCondition() => !CallCenterManager.IsNewCallCenterActive;

    public override AutomatableBuilding? GetFirstCallDesk() => BuildingManager.Instance?.GetBuilding<OldCallDesk>(BuildingType.CallDesk1);

    protected override IEnumerator HandleAndWaitIncreaseCustomerCount()
    {
        // Customers won earlier already meet the goal, so the lesson ends without showing an
        // arrow.
        if (CallCenterManager.CustomerCount > 0 || GetFirstCallDesk() is not { } desk) yield break;
        ShowArrow(desk.snapZone?.Transform ?? desk.Transform);
        while (true)
        {
            yield return StaticWaits.HalfSecond;
            if (CallCenterManager.CustomerCount > 0)
            {
                HideArrow();
                yield break;
            }
            FollowSeat(desk);
        }
    }
}

/// <summary>The new call center's lesson: buy the folder machine, pick folders up, hand them to the first desk, make a call.</summary>
public sealed class NewCallCenterTutorial : CallCenterTutorial
{
    public override bool GetCanEnableCondition() => CallCenterManager.IsNewCallCenterActive;

    public override AutomatableBuilding? GetFirstCallDesk() => Desk;

    private static NewCallDesk? Desk => BuildingManager.Instance?.GetBuilding<NewCallDesk>(BuildingType.NewCallDesk1);
    private static FolderMachine? Machine => BuildingManager.Instance?.GetBuilding<FolderMachine>(BuildingType.FolderMachine);

    /// <summary>
    /// Takes the steps in the order the folders travel: machine, player, desk, call. Each step
    /// returns at once when its result already holds, so a player who is ahead skips it. If the
    /// desk, the machine or the player's stacker is missing, the lesson ends and the sequence moves
    /// on.
    /// </summary>
    protected override IEnumerator HandleAndWaitIncreaseCustomerCount()
    {
        if (Desk is not { } desk || Machine is not { } machine || PlayerFolderStacker.OfPlayer() is not { } stacker) yield break;
        yield return UnlockMachine(machine);
        yield return PickUpFolders(machine, stacker);
        yield return GiveFolders(desk, machine, stacker);
        if (CallCenterManager.CustomerCount > 0) yield break;
        ShowArrow(desk.snapZone?.Transform ?? desk.Transform);
        while (true)
        {
            yield return StaticWaits.QuarterSecond;
            if (CallCenterManager.CustomerCount > 0)
            {
                HideArrow();
                yield break;
            }
            // The folders can run out before a call has won a customer. The player is then led
            // through the supply again, and the arrow goes back to the seat.
            if (!desk.HasAnyFolder)
            {
                HideArrow();
                yield return GiveFolders(desk, machine, stacker);
                ShowArrow(desk.snapZone?.Transform ?? desk.Transform);
                continue;
            }
            FollowSeat(desk);
        }
    }

    /// <summary>
    /// Checks once a second until the machine is unlocked. In between, the arrow shows while the
    /// player can cover the zone's currencies and hides while they cannot, so it does not point at
    /// something out of reach.
    /// </summary>
    private IEnumerator UnlockMachine(FolderMachine machine)
    {
        if (machine.IsUnlocked || machine.dropZone is not { } zone) yield break;
        var point = zone.dropzoneAnimator?.Transform ?? zone.Transform;
        ShowArrow(point);
        while (true)
        {
            yield return StaticWaits.OneSecond;
            if (machine.IsUnlocked)
            {
                HideArrow();
                yield break;
            }
            if (zone.CanCoverAllOfCurrencies()) ShowArrow(point);
            else HideArrow();
        }
    }

    /// <summary>
    /// Returns at once when the player already carries an item; otherwise checks each frame, so the
    /// arrow goes as soon as the first one is picked up.
    /// </summary>
    private IEnumerator PickUpFolders(FolderMachine machine, PlayerFolderStacker stacker)
    {
        if (stacker.HasItem) yield break;
        ShowArrow(machine.snapZone?.Transform ?? machine.Transform);
        while (!stacker.HasItem) yield return null;
        HideArrow();
    }

    /// <summary>
    /// Ends when the desk holds a folder, however it got there. An empty-handed player is sent to
    /// the machine first.
    /// </summary>
    private IEnumerator GiveFolders(NewCallDesk desk, FolderMachine machine, PlayerFolderStacker stacker)
    {
        if (desk.HasAnyFolder) yield break;
        if (!stacker.HasItem) yield return PickUpFolders(machine, stacker);
        ShowArrow(desk.GetStackPoint);
        while (true)
        {
            yield return StaticWaits.HalfSecond;
            if (desk.HasAnyFolder)
            {
                HideArrow();
                yield break;
            }
            // Reached with an empty desk. If the player's hands are empty too, waiting would not
            // help, so the pick-up step runs again before the arrow returns to the desk.
            if (stacker.HasItem) continue;
            HideArrow();
            yield return PickUpFolders(machine, stacker);
            ShowArrow(desk.GetStackPoint);
        }
    }
}
