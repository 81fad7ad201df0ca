using System.Collections;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Tutorial;

/// <summary>
/// Teaches the coffee loop once, right after the coffee machine is bought: the arrow points at the machine
/// until the player holds a cup, the camera shows a staffed building that needs coffee (made tired if it
/// is not), the arrow points at its worker, and the tutorial ends when the cup has been brought.
/// </summary>
public sealed class CoffeeTutorial : BaseTutorial
{
    public const string SaveKey = "is_coffee_tutorial_completed";
    public const float LookBlend = 1f;
    public const float LookWait = 2f;
    public const float LookZoom = 0.65f;
    public const float WorkerArrowHeight = 2.5f;
    public const float LetterboxCloseDelay = 1f;

    private DropZone? _waitedZone;
    private bool _isLooked;
    private bool _isLookOver;
    private bool _holdsLetterbox;

    public override string DataKey => SaveKey;

    protected override void HandleStartTutorial()
    {
        if (BuildingManager.Instance?.GetBuilding<CoffeeMachine>(BuildingType.CoffeeMachine) is not { } machine) return;
        if (machine.IsUnlocked)
        {
            StartTutorial();
            return;
        }
        if (machine.dropZone is not { } zone) return;
        _waitedZone = zone;
        zone.onDropZoneUnlocked += OnMachineUnlocked;
    }

    // The letterbox hides every screen: it must not outlive the lesson.
    protected override void OnDeactivate() => SetLetterbox(false);

    protected override void OnDestroyed()
    {
        if (_waitedZone is { } zone) zone.onDropZoneUnlocked -= OnMachineUnlocked;
        _waitedZone = null;
    }

    private void OnMachineUnlocked()
    {
        if (_waitedZone is { } zone) zone.onDropZoneUnlocked -= OnMachineUnlocked;
        _waitedZone = null;
        if (!IsTutorialCompleted) StartTutorial();
    }

    protected override IEnumerator TutorialSeq()
    {
        var machine = BuildingManager.Instance?.GetBuilding<CoffeeMachine>(BuildingType.CoffeeMachine);
        var stacker = PlayerCoffeeStacker.OfPlayer();
        if (machine is null || stacker is null || GlobalObjectManager.Player is not { } player) yield break;
        float opening = machine.dropZone?.dropzoneAnimator?.openingDuration ?? DropZoneAnimator.DefaultOpeningDuration;
        yield return Wait.Seconds(opening * 2f);

        if (!stacker.HasItem)
        {
            var machinePoint = machine.snapZone?.Transform ?? machine.Transform;
            uiArrowOnboarding?.SetArrow(true, machinePoint, 0f);
            while (!stacker.HasItem) yield return null;
            uiArrowOnboarding?.SetArrow(false, machinePoint, 0f);
        }

        if (CoffeeManager.Instance is not { } coffee
            || !coffee.TryGetClosestTiredCoffeeNeedingBuildingOrAny(player.Transform.Position, out var building) || building is null)
        {
            CompleteTutorial();
            yield break;
        }

        _isLooked = false;
        _isLookOver = false;
        SetLetterbox(true);
        CameraManager.LookTarget(new LookData(building.Transform), LookWait, LookBlend, zoom: false, zoomValue: LookZoom,
            onBlendFinished: () => OnLookArrived(building), onComplete: () => _isLookOver = true,
            shouldWaitBeforeComingBack: true, lockInput: true, skipReturnIfQueued: true);
        // Without a camera service no look runs, so none would end.
        if (CameraManager.Instance is null) _isLookOver = true;
        while (!_isLooked && !_isLookOver) yield return null;
        if (!_isLooked)
        {
            // The look was stopped or dropped before it reached the building: the lesson goes on without it.
            SetLetterbox(false);
            // A building gone with its scene ends the run unsaved, to start again with the scene.
            if (!building.Exists()) yield break;
            PointAtWorker(building);
        }

        while (building.IsTired) yield return null;
        uiArrowOnboarding?.SetArrow(false, building.GetWorkerTrans(), 0f);
        CompleteTutorial();
    }

    private void OnLookArrived(ServeBuilding building)
    {
        if (!building.Exists()) return;
        PointAtWorker(building);
        CoroutineExecuter.InvokeDelayed(this, LetterboxCloseDelay, () => SetLetterbox(false));
    }

    /// <summary>Makes the building need the cup the player carries and points the arrow at its worker.</summary>
    private void PointAtWorker(ServeBuilding building)
    {
        if (!building.IsTired) building.MakeTiredManually();
        uiArrowOnboarding?.SetArrow(true, building.GetWorkerTrans(), WorkerArrowHeight);
        _isLooked = true;
    }

    private void SetLetterbox(bool open)
    {
        if (_holdsLetterbox == open) return;
        _holdsLetterbox = open;
        if (UIManager.Instance?.cinematicEffectHandler?.movieEffect.OrNull() is not { } letterbox) return;
        if (open) letterbox.Open();
        else letterbox.Close();
    }
}
